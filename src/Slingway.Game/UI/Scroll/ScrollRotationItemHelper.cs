using System.Numerics;
using Slingway.Engine;

namespace Slingway.Game.UI.Scroll;

/// <summary>
/// Turns an item by where it stands between two markers: <see cref="startValue"/> at <see cref="starPosition"/>,
/// <see cref="endValue"/> at <see cref="endPosition"/>, and on beyond them (unclamped). Markers at the same place
/// give no span to measure along: the item keeps <see cref="startValue"/>.
/// </summary>
public sealed class ScrollRotationItemHelper : Component
{
    public Transform? starPosition;
    public Transform? endPosition;
    public Vector3 startValue;
    public Vector3 endValue;

    protected override void LateUpdate()
    {
        if (starPosition is null || endPosition is null) return;
        float span = Vector3.Distance(starPosition.Position, endPosition.Position);
        float f = span > 1e-5f ? Vector3.Distance(starPosition.Position, Transform.Position) / span : 0f;
        Transform.LocalEulerAngles = startValue + (endValue - startValue) * f;
    }
}
