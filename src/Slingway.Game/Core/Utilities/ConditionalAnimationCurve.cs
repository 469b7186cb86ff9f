using Slingway.Engine.Animation;

namespace Slingway.Game.Core.Utilities;

/// <summary>A switchable animation curve.</summary>
public sealed class ConditionalAnimationCurve : ConditionalProperty<AnimationCurve?>
{
}
