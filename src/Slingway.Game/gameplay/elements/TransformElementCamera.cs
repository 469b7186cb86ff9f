using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Tweening;

namespace Slingway.Game.Gameplay;

/// <summary>
/// A plain camera rig for scenes without the full one: close-ups move this object, the road tilt turns
/// <see cref="rotator"/> (a child holding the camera) when there is one.
/// </summary>
public sealed class TransformElementCamera : Component, IElementCamera
{
    public Transform? rotator;

    private Vector3 offset;
    private Tween offsetTween;

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    protected override void OnEnable() => ElementCamera.Register(this);
    protected override void OnDisable() => ElementCamera.Unregister(this);

    public Tween MoveTo(Vector3 position, Quaternion rotation, float duration)
    {
        Transform.KillTweens();
        var s = Engine.Tweens.Sequence()
            .Join(Transform.TweenPosition(position, duration).SetEase(Ease.InOutSine))
            .Join(Transform.TweenRotation(rotation, duration).SetEase(Ease.InOutSine));
        return s;
    }

    public void SetRotationOffset(Vector3 euler, float speed)
    {
        offsetTween.Kill();
        offset = Vector3.Lerp(offset, euler, Math.Clamp(speed, 0f, 1f));
        Apply();
    }

    public void ResetRotationOffset(float duration)
    {
        offsetTween.Kill();
        var from = offset;
        offsetTween = Engine.Tweens.Value(0f, 1f, duration, t => { offset = Vector3.Lerp(from, Vector3.Zero, t); Apply(); }).SetEase(Ease.InOutSine);
    }

    private void Apply()
    {
        if (rotator is null) return;
        rotator.LocalRotation = VectorMath.Euler(offset);
    }
}
