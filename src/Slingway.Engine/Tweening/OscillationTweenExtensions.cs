using System.Numerics;

namespace Slingway.Engine.Tweening;

/// <summary>
/// Punches and shakes of a transform's local position, scale and rotation (Euler degrees). Each ends where it started,
/// has the transform as its target and dies with its game object. Start one while another of the same kind runs on
/// the same transform and the second starts from wherever the first left it: kill or complete the first one first
/// (<c>transform.KillTweens(complete: true)</c>) to punch from rest.
/// </summary>
public static class OscillationTweenExtensions
{
    /// <param name="punch">The furthest the first swing goes, added to the current value.</param>
    /// <param name="vibrato">Half-swings over the duration.</param>
    /// <param name="elasticity">0 never swings back past the start; 1 swings back as far as forward.</param>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(transform, OscillationTween.Channel.Position, false, punch, duration, vibrato, elasticity, true, 0);

    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(transform, OscillationTween.Channel.Scale, false, punch, duration, vibrato, elasticity, true, 0);

    public static Tween TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(transform, OscillationTween.Channel.Rotation, false, punchDegrees, duration, vibrato, elasticity, true, 0);

    /// <param name="strength">The largest offset along each axis.</param>
    /// <param name="vibrato">Jumps over the duration.</param>
    /// <param name="fadeOut">The jumps shrink towards the end.</param>
    /// <param name="seed">0 for a seed of the tween's own; any other value shakes the same way every time.</param>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true, uint seed = 0) =>
        Make(transform, OscillationTween.Channel.Position, true, strength, duration, vibrato, 1f, fadeOut, seed);

    public static Tween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true, uint seed = 0) =>
        Make(transform, OscillationTween.Channel.Scale, true, strength, duration, vibrato, 1f, fadeOut, seed);

    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strengthDegrees, int vibrato = 10, bool fadeOut = true, uint seed = 0) =>
        Make(transform, OscillationTween.Channel.Rotation, true, strengthDegrees, duration, vibrato, 1f, fadeOut, seed);

    private static Tween Make(Transform transform, OscillationTween.Channel channel, bool shake, Vector3 amount, float duration,
        int vibrato, float elasticity, bool fadeOut, uint seed)
    {
        var go = transform.GameObject;
        return TweenSystem.Of(go.Engine).CreateOscillation(transform, channel, shake, amount, duration, vibrato, elasticity, fadeOut, seed).SetLink(go);
    }
}
