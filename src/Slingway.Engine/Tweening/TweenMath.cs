using System.Numerics;

namespace Slingway.Engine.Tweening;

/// <summary>
/// The arithmetic a value tween needs, as static members on a struct so that generic tweens of structs
/// compile to direct calls without boxing.
/// </summary>
internal interface ITweenMath<T> where T : struct
{
    /// <summary>Interpolation that also extrapolates for t outside [0, 1] (back and elastic easings).</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);

    /// <summary>Applies a change to a value.</summary>
    static abstract T Add(T value, T change);

    /// <summary>A change repeated <paramref name="times"/> times.</summary>
    static abstract T Scale(T change, float times);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Difference(float from, float to) => to - from;
    public static float Add(float value, float change) => value + change;
    public static float Scale(float change, float times) => change * times;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Add(Vector2 value, Vector2 change) => value + change;
    public static Vector2 Scale(Vector2 change, float times) => change * times;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Add(Vector3 value, Vector3 change) => value + change;
    public static Vector3 Scale(Vector3 change, float times) => change * times;
}

/// <summary>Rotations: the shortest way between orientations; changes are applied in local space (value × change).</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);
    public static Quaternion Add(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);

    public static Quaternion Scale(Quaternion change, float times)
    {
        var q = change.W < 0f ? -change : change;
        float w = Math.Clamp(q.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(1f - w * w);
        if (s < 1e-6f)
            return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, angle * times);
    }
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public static Color Add(Color value, Color change) => value + change;
    public static Color Scale(Color change, float times) => change * times;
}
