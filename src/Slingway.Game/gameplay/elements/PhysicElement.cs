/*
 * Lets a prop be knocked loose by the car and put back on reset. InitElement records the pose and
 * must run before the first reset, which would otherwise move the prop to unset values. A car hit
 * turns the kinematic body dynamic, while ResetElement only raises a flag and the next FixedUpdate
 * does the restoring.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>A prop that stands still until the car hits it, then flies off; every level reset puts it back.</summary>
public sealed class PhysicElement : Component, ILevelElement
{
    public bool DefaultIsKinematic = true;

    private Rigidbody? body;
    private Vector3 initialPosition;
    private Quaternion initialRotation;
    private bool resetPhysics;

    public Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
    public bool Knocked { get; private set; }

    public void InitElement(LevelBase level)
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        Body.IsKinematic = DefaultIsKinematic;
    }

    public void SetKinematic(bool kinematic) => Body.IsKinematic = kinematic;

    protected override void OnCollisionEnter(Collision collision)
    {
        // A body that is already dynamic is skipped, so a further hit after the first does not
        // replace the velocity it flies with.
        if (!Body.IsKinematic || BallTrigger.FindBall(collision.Collider) is null) return;
        Body.IsKinematic = false;
        Body.Velocity = collision.RelativeVelocity;
        Knocked = true;
    }

    public void ResetElement() => resetPhysics = true;

    protected override void FixedUpdate()
    {
        if (!resetPhysics) return;
        resetPhysics = false;
        if (!Body.IsKinematic)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        // Held kinematic during the move, and only then given its default mode, which may be
        // dynamic.
        Body.IsKinematic = true;
        Transform.SetPositionAndRotation(initialPosition, initialRotation);
        Body.IsKinematic = DefaultIsKinematic;
        Knocked = false;
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
