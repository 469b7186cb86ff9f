using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>A prop that stands still until the car hits it, then flies off; every level reset puts it back.</summary>
public sealed class PhysicElement : Component, ILevelElement
{
    public bool DefaultIsKinematic = true;
    /// <summary>
    /// An optional volume a little larger than the prop: the car entering it knocks the prop loose too, so a fast hit
    /// the physics resolved without reporting a contact still moves it.
    /// </summary>
    public PhysicsTrigger? sensor;

    private Rigidbody? body;
    private Vector3 initialPosition;
    private Quaternion initialRotation;
    private bool resetPhysics;

    public Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
    public bool Knocked { get; private set; }

    protected override void Awake()
    {
        if (sensor is not null) sensor.Entered += OnSensorEnter;
    }

    private void OnSensorEnter(Collider other)
    {
        if (!Body.IsKinematic || BallTrigger.FindBall(other) is not { } car) return;
        KnockLoose(car.Body.Velocity - Body.Velocity);
    }

    public void InitElement(LevelBase level)
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        Body.IsKinematic = DefaultIsKinematic;
    }

    public void SetKinematic(bool kinematic) => Body.IsKinematic = kinematic;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Body.IsKinematic || BallTrigger.FindBall(collision.Collider) is null) return;
        KnockLoose(collision.RelativeVelocity);
    }

    private void KnockLoose(Vector3 velocity)
    {
        Body.IsKinematic = false;
        Body.Velocity = velocity;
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
        Body.IsKinematic = true;
        Transform.SetPositionAndRotation(initialPosition, initialRotation);
        Body.IsKinematic = DefaultIsKinematic;
        Knocked = false;
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
