/*
 * Closes ConditionalProperty over float; built without arguments, it starts disabled at 0.
 */
namespace Slingway.Game.Core.Utilities;

/// <summary>A switchable float.</summary>
public sealed class ConditionalFloat : ConditionalProperty<float>
{
    public ConditionalFloat()
    {
    }

    public ConditionalFloat(bool enabled, float property) : base(enabled, property)
    {
    }
}
