using System.Numerics;

namespace Slingway.Engine.Tweening;

/// <summary>
/// A punch or a shake of a transform's local position, scale or rotation: an offset around the value the tween
/// started from, dying away so that the tween ends exactly where it began. A punch swings along one direction
/// (<see cref="Amount"/>) and back, <see cref="Vibrato"/> half-swings over its duration, the backward swings cut to
/// <see cref="Elasticity"/> of the forward ones; a shake jumps between pseudo-random offsets within
/// <see cref="Amount"/> per axis, <see cref="Vibrato"/> times over its duration.
/// </summary>
internal sealed class OscillationTween : TweenBase
{
    internal enum Channel { Position, Scale, Rotation }

    private Transform? transform;
    private Channel channel;
    private bool shake;
    private Vector3 startVector;
    private Quaternion startRotation;
    private uint seed;

    internal Vector3 Amount;
    internal int Vibrato;
    internal float Elasticity;
    internal bool FadeOut;

    internal void Setup(Transform target, Channel what, bool isShake, Vector3 amount, float duration, int vibrato, float elasticity, bool fadeOut, uint randomSeed)
    {
        transform = target;
        channel = what;
        shake = isShake;
        Amount = amount;
        Duration = duration;
        Vibrato = Math.Max(vibrato, 1);
        Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        FadeOut = fadeOut;
        seed = randomSeed == 0 ? 0x9E3779B9u : randomSeed;
    }

    protected override Ease DefaultEase => Ease.Linear;

    protected override void Startup()
    {
        if (transform is null) return;
        startVector = channel == Channel.Scale ? transform.LocalScale : transform.LocalPosition;
        startRotation = transform.LocalRotation;
    }

    protected override void Render(int loopIndex, float local)
    {
        if (transform is null || transform.GameObject.IsDestroyed) return;
        var offset = Offset(LoopProgress(loopIndex, local));
        switch (channel)
        {
            case Channel.Position: transform.LocalPosition = startVector + offset; break;
            case Channel.Scale: transform.LocalScale = startVector + offset; break;
            default: transform.LocalRotation = startRotation * VectorMath.Euler(offset); break;
        }
    }

    /// <summary>The offset at progress <paramref name="f"/> (0 to 1); zero at both ends.</summary>
    internal Vector3 Offset(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        if (f >= 1f) return Vector3.Zero;
        if (!shake)
        {
            float swing = MathF.Sin(MathF.PI * Vibrato * f);
            if (swing < 0f) swing *= Elasticity;
            return Amount * (swing * (1f - f));
        }
        // Straight lines between a fresh offset at each step; the last step runs back to the start.
        float steps = f * Vibrato;
        int k = (int)steps;
        float between = steps - k;
        var from = ShakePoint(k);
        var to = k + 1 >= Vibrato ? Vector3.Zero : ShakePoint(k + 1);
        var p = Vector3.Lerp(from, to, between);
        return FadeOut ? p * (1f - f) : p;
    }

    private Vector3 ShakePoint(int step)
    {
        if (step == 0) return Vector3.Zero;
        uint h = Hash(seed ^ ((uint)step * 0x85EBCA6Bu));
        float x = Signed(h), y = Signed(Hash(h)), z = Signed(Hash(h ^ 0x27D4EB2Fu));
        // Alternate sides so consecutive steps cross the start, which reads as shaking rather than drifting.
        float side = (step & 1) == 0 ? -1f : 1f;
        return new Vector3(Abs(x) * side, y, z) * Amount;

        static float Abs(float v) => 0.35f + 0.65f * MathF.Abs(v);
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    private static float Signed(uint h) => (h >> 8) * (2f / 16777216f) - 1f;

    protected override void OnRestart()
    {
        if (transform is not null && StartupDone) Render(0, 0f);
    }

    protected override void Clear()
    {
        transform = null;
        Amount = default;
        startVector = default;
        startRotation = Quaternion.Identity;
    }
}
