using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>
/// A body the level resets and the camera can follow: the car and the copies of it left on the road. Saves its pose
/// at registration and restores it on level reset or run stop as authored.
/// </summary>
public class CameraRigidBodyTarget : Component, ILevelElement
{
    public bool ResetPositionOnResetLevel = true;
    public bool ResetPositionOnStopLevel;
    public bool TrackOnReleased = true;
    /// <summary>While kinematic, a collision with these layers releases the body.</summary>
    public int releaseOnCollisionMask;

    private Rigidbody? body;
    protected TransformData savedData;
    protected bool wasKinematic;

    public event Action<Collision>? Collided;
    public event Action? onReleased;

    public Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 CenterPosition => Body.WorldCenterOfMass;

    /// <summary>Makes a kinematic body dynamic (and the camera's target when authored so).</summary>
    public virtual void Release()
    {
        if (!Body.IsKinematic) return;
        onReleased?.Invoke();
        Body.IsKinematic = false;
        if (TrackOnReleased) Track();
    }

    public void Track() => CameraFollow.SetTarget(Body);

    public virtual void StartElement() { }

    public virtual void StopElement()
    {
        if (!ResetPositionOnStopLevel) return;
        RestoreSaved();
        Body.IsKinematic = wasKinematic;
    }

    public virtual void ResetElement()
    {
        if (ResetPositionOnResetLevel) RestoreSaved();
        Body.IsKinematic = wasKinematic;
    }

    public virtual void InitElement(LevelBase level)
    {
        savedData = new TransformData(Transform.Position, Transform.Rotation, Transform.LocalScale);
        wasKinematic = Body.IsKinematic;
    }

    public virtual void UpdateTime(float time) { }

    protected override void OnCollisionEnter(Collision collision) => HandleCollision(collision);

    protected virtual void HandleCollision(Collision collision)
    {
        if (Body.IsKinematic && LayerConfig.IsInLayer(collision.GameObject, releaseOnCollisionMask))
        {
            Release();
            Body.AddForce(collision.RelativeVelocity, ForceMode.VelocityChange);
        }
        Collided?.Invoke(collision);
    }

    protected void RestoreSaved()
    {
        if (!Body.IsKinematic)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        Transform.SetPositionAndRotation(savedData.Position, savedData.Rotation);
        Transform.LocalScale = savedData.Scale;
    }
}
