using System.Numerics;

namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// What a player sees of a throw that missed: how far to the side of the hoop the car came closest, in degrees as
/// seen from the slingshot (positive: to the left, where a larger angle aims), and how far it was too long (positive)
/// or too short (negative), counting a pass over the hoop as long and one below it as short.
/// </summary>
public readonly record struct ThrowFeedback(float LateralDegrees, float LongError)
{
    /// <summary>The miss as a distance, for comparing throws at one hoop.</summary>
    public float Miss(float hoopDistance) => MathF.Sqrt(Sq(LateralDegrees * MathF.PI / 180f * hoopDistance) + Sq(LongError));

    /// <summary>Reads the feedback from the car's path (its positions frame by frame after the launch).</summary>
    public static ThrowFeedback From(IReadOnlyList<Vector3> path, Vector3 origin, Vector3 hoop)
    {
        var toHoop = Flat(hoop - origin);
        float distance = toHoop.Length();
        if (path.Count == 0 || distance < 1e-3f) return new ThrowFeedback(0f, -distance);
        var u = toHoop / distance;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector3.DistanceSquared(path[i], hoop);
            if (d < best) { best = d; nearest = i; }
        }
        var p = path[nearest];
        var flat = Flat(p - origin);
        float lateral = flat.Length() < 0.5f ? 0f : SignedYawDegrees(u, flat);
        float along = Vector3.Dot(flat, u);
        return new ThrowFeedback(lateral, along - distance + (p.Y - hoop.Y));
    }

    /// <summary>The turn about the up axis from <paramref name="from"/> to <paramref name="to"/>, in the slingshot's sense of angle.</summary>
    public static float SignedYawDegrees(Vector3 from, Vector3 to)
    {
        float cross = from.Z * to.X - from.X * to.Z;
        float dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    private static float Sq(float v) => v * v;
}
