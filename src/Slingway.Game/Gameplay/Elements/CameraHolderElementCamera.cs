/*
 * Lets level elements drive a CameraHolder through IElementCamera by passing each request on to
 * the holder's own animations.
 */
using System.Numerics;
using Slingway.Engine.Tweening;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>The elements' camera moves carried out by the scene's <see cref="CameraHolder"/>.</summary>
public sealed class CameraHolderElementCamera(CameraHolder holder) : IElementCamera
{
    public CameraHolder Holder => holder;

    public Vector3 Position => holder.Transform.Position;
    public Quaternion Rotation => holder.GetRotation();

    public void MoveTo(Vector3 position, Quaternion rotation, float duration)
    {
        var parent = holder.Transform.Parent;
        // The holder animates a local position, so the world target is converted into its parent's
        // space; without a parent the two are the same.
        holder.AnimateLocalPos(parent is null ? position : parent.InverseTransformPoint(position), duration, Ease.InOutSine, force: true);
        holder.AnimateRotation(rotation, duration);
    }

    public void SetRotationOffset(Vector3 euler, float speed) => holder.SetRotation(euler, speed);

    public void ResetRotationOffset(float duration) => holder.AnimateLocalRotation(Vector3.Zero, duration);
}
