using System.Text.Json.Serialization;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Animation;

/// <summary>
/// A colour over a time from 0 to 1, from up to <see cref="MaxKeys"/> colour keys and as many alpha keys, which are
/// evaluated separately and combined. Without keys a gradient is opaque white. Evaluation allocates nothing.
/// </summary>
[JsonConverter(typeof(GradientJsonConverter))]
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    public GradientMode Mode { get; set; }

    public ReadOnlySpan<GradientColorKey> ColorKeys => colorKeys;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>
    /// Replaces all keys. Times are clamped to [0, 1] and keys sorted by time; beyond <see cref="MaxKeys"/> of a kind
    /// the rest are dropped with a warning; no colour keys means white, no alpha keys means opaque.
    /// </summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (colors.Length > MaxKeys || alphas.Length > MaxKeys)
            EngineLog.Warning($"Gradient: at most {MaxKeys} colour and {MaxKeys} alpha keys; got {colors.Length} and {alphas.Length}, the rest are dropped.");

        var c = colors[..Math.Min(colors.Length, MaxKeys)].ToArray();
        for (int i = 0; i < c.Length; i++)
            c[i] = c[i] with { Time = Clamp01(c[i].Time) };
        colorKeys = c.Length == 0 ? [new(Color.White, 0f)] : [.. c.OrderBy(k => k.Time)];

        var a = alphas[..Math.Min(alphas.Length, MaxKeys)].ToArray();
        for (int i = 0; i < a.Length; i++)
            a[i] = a[i] with { Time = Clamp01(a[i].Time) };
        alphaKeys = a.Length == 0 ? [new(1f, 0f)] : [.. a.OrderBy(k => k.Time)];
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to [0, 1]).</summary>
    public Color Evaluate(float time)
    {
        time = Clamp01(time);
        var rgb = EvaluateColor(time);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (t <= k[0].Time)
            return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                if (Mode == GradientMode.Fixed)
                    return k[i].Color;
                float span = k[i].Time - k[i - 1].Time;
                float f = span > 0f ? (t - k[i - 1].Time) / span : 1f;
                return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, f);
            }
        }
        return k[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (t <= k[0].Time)
            return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                if (Mode == GradientMode.Fixed)
                    return k[i].Alpha;
                float span = k[i].Time - k[i - 1].Time;
                float f = span > 0f ? (t - k[i - 1].Time) / span : 1f;
                return k[i - 1].Alpha + (k[i].Alpha - k[i - 1].Alpha) * f;
            }
        }
        return k[^1].Alpha;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
