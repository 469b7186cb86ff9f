using Slingway.Engine.Animation;

namespace Slingway.Game.Core.Utilities;

/// <summary>A switchable colour gradient.</summary>
public sealed class ConditionalGradient : ConditionalProperty<Gradient?>
{
}
