using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>The arithmetic of aiming and launching, kept apart from the scene so it can be checked case by case.</summary>
public static class SlingShotMath
{
    /// <summary>Below this drag fraction a release puts the pouch back instead of launching.</summary>
    public const float ReleaseThreshold = 0.1f;

    /// <summary>Drags closer than this to the slingshot's axis (degrees) are lined up exactly behind the front arm.</summary>
    public const float SnapAngle = 1f;

    /// <summary>Distance between two points with the vertical dropped.</summary>
    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary><paramref name="v"/> with its vertical component removed.</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// <paramref name="distance"/> over <paramref name="maxDistance"/>; 0 when the maximum is not a positive number,
    /// so a badly authored curve disables launching rather than producing infinite power.
    /// </summary>
    public static float Fraction(float distance, float maxDistance) =>
        maxDistance > 0f && float.IsFinite(maxDistance) && float.IsFinite(distance) ? distance / maxDistance : 0f;

    /// <summary>The power in whole percent for a value of the power curve, halves to even (0.456 gives 46).</summary>
    public static int PowerPercent(float curveValue) => float.IsFinite(curveValue) ? Mathf.RoundToInt(curveValue * 100f) : 0;

    /// <summary>
    /// The launch velocity: horizontal, from the car towards the front arm, <paramref name="powerPercent"/> % of
    /// <paramref name="frontPower"/>, each component rounded to two decimals (halves to even). A car standing
    /// exactly at the arm gives zero, not NaN.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 frontJoint, Vector3 carPosition, int powerPercent, float frontPower)
    {
        var dir = VectorMath.SafeNormalize(Flat(frontJoint - carPosition));
        var v = dir * (powerPercent / 100f * (float.IsFinite(frontPower) ? frontPower : 0f));
        return Vector3Utils.Round(2, v);
    }

    /// <summary>
    /// Lines a drag point up behind the front arm when it is within <see cref="SnapAngle"/> of the arm's axis: the
    /// point moves onto the line behind the arm at the same horizontal distance, raised by <paramref name="pivot"/>.
    /// Returns whether it snapped.
    /// </summary>
    public static bool TrySnapBehind(Vector3 candidate, Vector3 frontPosition, Vector3 frontForward, Vector3 pivot, out Vector3 snapped)
    {
        snapped = candidate;
        var forward = VectorMath.SafeNormalize(Flat(frontForward));
        var toFront = Flat(frontPosition - candidate);
        if (forward == Vector3.Zero || toFront.LengthSquared() < 1e-12f) return false;
        float angle = VectorMath.SignedAngle(forward, toFront, Vector3.UnitY);
        if (MathF.Abs(angle) >= SnapAngle) return false;
        snapped = frontPosition - forward * toFront.Length() + pivot;
        return true;
    }

    /// <summary>Where a further drag is cut to the circle of <paramref name="maxDistance"/> around the rest point.</summary>
    public static Vector3 ClampOrigin(Vector3 restPoint, Vector3 candidate, float maxDistance) =>
        restPoint + VectorMath.SafeNormalize(candidate - restPoint) * maxDistance;
}
