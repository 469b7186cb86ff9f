using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Utilities;

/// <summary>Small helpers over 3D vectors.</summary>
public static class Vector3Utils
{
    private const int MaxDigits = 15;

    /// <summary>Rounds each component to <paramref name="digits"/> decimals, halves to even.</summary>
    public static Vector3 Round(int digits, Vector3 v)
    {
        if (digits is < 0 or > MaxDigits)
        {
            EngineLog.Warning($"Vector3Utils.Round: {digits} decimals is outside 0..{MaxDigits}; clamping.");
            digits = Math.Clamp(digits, 0, MaxDigits);
        }
        return new Vector3(Round(v.X, digits), Round(v.Y, digits), Round(v.Z, digits));
    }

    /// <summary>Component-wise comparison with the engine's float tolerance.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) =>
        Mathf.Approximately(a.X, b.X) && Mathf.Approximately(a.Y, b.Y) && Mathf.Approximately(a.Z, b.Z);

    /// <summary>
    /// Zeroes the components whose magnitude is below <paramref name="approx"/>, then normalises. A vector with
    /// nothing left gives zero rather than NaN.
    /// </summary>
    public static Vector3 NormalizeApproximately(Vector3 v, float approx)
    {
        if (MathF.Abs(v.X) < approx) v.X = 0f;
        if (MathF.Abs(v.Y) < approx) v.Y = 0f;
        if (MathF.Abs(v.Z) < approx) v.Z = 0f;
        var length = v.Length();
        return length > 0f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }

    public static bool IsNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    // Rounds the float as written (its shortest decimal form, which is what the decimal conversion keeps), so
    // 0.125f and 2.675f are ties. Floats from 2^24 up have no fraction left to round.
    private static float Round(float value, int digits)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) >= 16777216f)
            return value;
        return (float)Math.Round((decimal)value, digits, MidpointRounding.ToEven);
    }
}
