/*
 * Closes ConditionalProperty over int; built without arguments, it starts disabled at 0.
 */
namespace Slingway.Game.Core.Utilities;

/// <summary>A switchable integer.</summary>
public sealed class ConditionalInt : ConditionalProperty<int>
{
    public ConditionalInt()
    {
    }

    public ConditionalInt(bool enabled, int property) : base(enabled, property)
    {
    }
}
