/*
 * Maps linear progress to eased progress with pure functions that keep no state. Both Evaluate
 * overloads end in one switch, which is reached only for t strictly between 0 and 1. The back,
 * elastic and bounce families each rest on one helper curve: 1 - f(1 - t) mirrors it for the
 * opposite direction, and InOut joins both forms at half width and half height.
 */
namespace Slingway.Engine.Tweening;

/// <summary>The easing functions: progress in [0, 1] to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>The easing a tween uses when none is set.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>Overshoot of the back easings when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Eases <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN);

    /// <summary>
    /// Eases <paramref name="t"/> (clamped to [0, 1]); <paramref name="overshoot"/> is the overshoot of the back
    /// easings and the amplitude of the elastic ones (below 1 reads as 1); NaN means the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot)
    {
        // NaN fails every comparison, so it needs its own test to become 0. The early returns also
        // make the ends exact: the InExpo formula alone would give 2^-10, about 0.001, at t = 0.
        if (float.IsNaN(t) || t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            // Unset repeats the easing named by Default, so the two must change together.
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;

            case Ease.InBack: return InBack(t, BackOvershoot(overshoot));
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot(overshoot));
            case Ease.InOutBack:
            {
                // Halving the curve's height would also halve its dip below 0, so s is raised
                // first: the default becomes about 2.595, which keeps the dip near 0.1, as in
                // InBack.
                float s = BackOvershoot(overshoot) * 1.525f;
                return t < 0.5f ? InBack(2f * t, s) / 2f : (2f - InBack(2f - 2f * t, s)) / 2f;
            }

            case Ease.InElastic: return 1f - OutElastic(1f - t, Amplitude(overshoot), 0.3f);
            case Ease.OutElastic: return OutElastic(t, Amplitude(overshoot), 0.3f);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? (1f - OutElastic(1f - 2f * t, Amplitude(overshoot), 0.45f)) / 2f
                    : (1f + OutElastic(2f * t - 1f, Amplitude(overshoot), 0.45f)) / 2f;

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
            r *= x;
        return r;
    }

    /// <summary>
    /// The halves mirror each other and meet at 0.5: for n = 2, t = 0.25 gives 2 * 0.0625 = 0.125
    /// and t = 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOutPower(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    private static float BackOvershoot(float overshoot) => float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;

    /// <summary>
    /// OutElastic takes the arcsine of 1 / amplitude, which is NaN for amplitudes between 0 and 1,
    /// hence the floor.
    /// </summary>
    private static float Amplitude(float overshoot) => float.IsNaN(overshoot) || overshoot < 1f ? 1f : overshoot;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // The shift makes the sine -1 / amplitude at t = 0, so the curve starts from 0. With
        // amplitude 1 and period 0.3 it is a quarter period, 0.075.
        float shift = period / TwoPi * MathF.Asin(1f / amplitude);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 at t = 1 / d. Each later arc is centred
        // on the value subtracted from t and raised to touch 1 at both its edges, for the second
        // 0.25 + 0.75.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
