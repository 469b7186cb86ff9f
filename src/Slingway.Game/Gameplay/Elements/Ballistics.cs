using System.Numerics;
using Slingway.Engine.Physics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>Throws that land on a chosen point, and the path a thrown body will take in our physics world.</summary>
public static class Ballistics
{
    /// <summary>Our world damps velocity once per fixed step, so a prediction steps at the fixed step itself.</summary>
    public const int PredictionSubsteps = 1;

    /// <summary>
    /// The launch velocity from <paramref name="from"/> that lands on <paramref name="to"/> when thrown at
    /// <paramref name="jumpAngle"/> degrees above the horizontal, under a gravity of length <paramref name="gravity"/>.
    /// False when that angle cannot reach the target (too high, or straight up or down).
    /// </summary>
    public static bool TryJumpTo(Vector3 from, Vector3 to, float jumpAngle, float gravity, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        float theta = jumpAngle * (MathF.PI / 180f);
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float d = flat.Length();
        float cos = MathF.Cos(theta);
        float denominator = (from.Y - to.Y) + d * MathF.Tan(theta);
        if (!float.IsFinite(theta) || d < 1e-5f || cos < 1e-5f || denominator <= 0f) return false;
        float v = 1f / cos * MathF.Sqrt(0.5f * gravity * d * d / denominator);
        if (!float.IsFinite(v)) return false;
        velocity = TurnTowards(new Vector3(0f, v * MathF.Sin(theta), v * MathF.Cos(theta)), flat);
        return true;
    }

    /// <summary>
    /// Like <see cref="TryJumpTo"/>, but a target the angle cannot reach is still reached: by the slowest throw that
    /// gets there (45° plus half the elevation of the target), or straight up to its height when it is right above.
    /// </summary>
    public static Vector3 JumpTo(Vector3 from, Vector3 to, float jumpAngle, float gravity)
    {
        if (TryJumpTo(from, to, jumpAngle, gravity, out var velocity)) return velocity;
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float d = flat.Length();
        float rise = to.Y - from.Y;
        if (d < 1e-5f) return new Vector3(0f, MathF.Sqrt(2f * gravity * MathF.Max(0f, rise)), 0f);
        float elevation = MathF.Atan2(rise, d) * (180f / MathF.PI);
        float easiest = 45f + elevation * 0.5f;
        return TryJumpTo(from, to, easiest, gravity, out velocity) ? velocity : Vector3.Zero;
    }

    /// <summary>The throw from <paramref name="from"/> onto <paramref name="to"/> under the current engine's gravity.</summary>
    public static Vector3 JumpTo(Vector3 from, Vector3 to, float jumpAngle) =>
        JumpTo(from, to, jumpAngle, CurrentGravity.Length());

    /// <summary>The next <paramref name="steps"/> positions under the current engine's gravity and fixed step.</summary>
    public static Vector3[] GetPrediction(float drag, Vector3 position, Vector3 velocity, int steps)
    {
        var engine = EngineAccess.Current;
        return GetPrediction(drag, position, velocity, steps, CurrentGravity, engine?.Time.FixedDeltaTime ?? 0.02f);
    }

    private static Vector3 CurrentGravity => EngineAccess.Current?.Physics.Gravity ?? new Vector3(0f, -9.81f, 0f);

    /// <summary>Turns a velocity given in the "forward" frame (+Z) about the up axis to face <paramref name="flatDirection"/>.</summary>
    private static Vector3 TurnTowards(Vector3 forwardFrame, Vector3 flatDirection)
    {
        var dir = Vector3.Normalize(flatDirection);
        float angle = MathF.Acos(Math.Clamp(dir.Z, -1f, 1f));
        if (flatDirection.X <= 0f) angle = -angle;
        return Vector3.Transform(forwardFrame, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
    }

    /// <summary>
    /// Fills <paramref name="points"/> with the next positions of a body at <paramref name="position"/> moving at
    /// <paramref name="velocity"/> under <paramref name="gravity"/> and linear <paramref name="drag"/>, one per step.
    /// </summary>
    public static void GetPrediction(float drag, Vector3 position, Vector3 velocity, Vector3 gravity, float fixedStep, Span<Vector3> points)
    {
        float dt = fixedStep / PredictionSubsteps;
        var s = velocity * dt;
        float damping = MathF.Max(0f, 1f - dt * drag);
        for (int i = 0; i < points.Length; i++)
        {
            s = (s + gravity * dt * dt) * damping;
            position += s;
            points[i] = position;
        }
    }

    /// <summary>The predicted positions of <paramref name="steps"/> steps (allocates: for tools and hints, not per frame).</summary>
    public static Vector3[] GetPrediction(float drag, Vector3 position, Vector3 velocity, int steps, Vector3 gravity, float fixedStep)
    {
        var points = new Vector3[Math.Max(0, steps)];
        GetPrediction(drag, position, velocity, gravity, fixedStep, points);
        return points;
    }
}
