using System.Numerics;

namespace Slingway.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each has the transform as its target (see <see cref="KillTweens"/>) and dies with the
/// transform's game object. The accessors are static, so creating these tweens makes no closure.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Make<Vector3, Vector3Math>(transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, to, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Make<Vector3, Vector3Math>(transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, to, duration);

    /// <summary>World rotation, the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Make<Quaternion, QuaternionMath>(transform, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, to, duration);

    /// <summary>Local rotation, the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Make<Quaternion, QuaternionMath>(transform, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, to, duration);

    /// <summary>World rotation to Euler angles in degrees; <see cref="RotateMode.FastBeyond360"/> turns angle by angle.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? transform.TweenRotation(VectorMath.Euler(eulerDegrees), duration)
            : Make<Vector3, Vector3Math>(transform, static o => ((Transform)o).EulerAngles,
                static (o, v) => ((Transform)o).Rotation = VectorMath.Euler(v), eulerDegrees, duration);

    /// <summary>
    /// Local rotation to Euler angles in degrees. <see cref="RotateMode.Fast"/> takes the shortest way;
    /// <see cref="RotateMode.FastBeyond360"/> runs each angle from the current local Euler angles, so with
    /// <see cref="Tween.SetRelative"/> a change of −360 about z is one full turn.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? transform.TweenLocalRotation(VectorMath.Euler(eulerDegrees), duration)
            : Make<Vector3, Vector3Math>(transform, static o => ((Transform)o).LocalEulerAngles,
                static (o, v) => ((Transform)o).LocalRotation = VectorMath.Euler(v), eulerDegrees, duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Make<Vector3, Vector3Math>(transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, to, duration);

    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.GameObject.Engine.GetSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;

    private static Tween Make<T, TMath>(Transform transform, Func<object, T> get, Action<object, T> set, T to, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        var go = transform.GameObject;
        return TweenSystem.Of(go.Engine).Create<T, TMath>(transform, get, set, to, duration).SetLink(go);
    }
}
