using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Slingway.Engine.Physics;

/// <summary>
/// A spring between a point of this object (<see cref="Anchor"/>, local) and a point of <see cref="ConnectedBody"/>
/// (<see cref="ConnectedAnchor"/>, local to it) or, without a connected body, a world point. While the distance is
/// outside [<see cref="MinDistance"/>, <see cref="MaxDistance"/>] it pulls or pushes with
/// <see cref="Spring"/> N/m of the excess, damped by <see cref="Damper"/> N·s/m of the stretching speed.
/// The force is integrated implicitly each step, so stiff springs stay stable and always come to rest.
/// The object's own <see cref="Rigidbody"/> moves with it; without one the anchor is fixed where the object is.
/// </summary>
public sealed class SpringJoint : Component
{
    private float spring = 10f;
    private float damper = 0.2f;
    private float minDistance;
    private float maxDistance;
    private Rigidbody? body;

    /// <summary>Stiffness in N/m.</summary>
    public float Spring { get => spring; set { spring = float.IsFinite(value) ? Math.Max(0f, value) : spring; WakeEnds(); } }

    /// <summary>Damping in N·s/m.</summary>
    public float Damper { get => damper; set { damper = float.IsFinite(value) ? Math.Max(0f, value) : damper; WakeEnds(); } }

    public float MinDistance { get => minDistance; set { minDistance = float.IsFinite(value) ? Math.Max(0f, value) : minDistance; WakeEnds(); } }

    public float MaxDistance { get => maxDistance; set { maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : maxDistance; WakeEnds(); } }

    /// <summary>The joint's point on this object, in its local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The other end: local to <see cref="ConnectedBody"/>, or a world position when there is none.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            WakeEnds();
        }
    }

    private Rigidbody? connectedBody;

    private void WakeEnds()
    {
        if (connectedBody is { IsDestroyed: false } c) c.WakeUp();
        if (body is { IsDestroyed: false } own) own.WakeUp();
    }

    /// <summary>The impulse the spring gave the connected end over the last step (N·s), for effects and tests.</summary>
    public Vector3 LastImpulse { get; private set; }

    public Vector3 AnchorWorldPosition => Transform.TransformPoint(Anchor);

    public Vector3 ConnectedAnchorWorldPosition =>
        ConnectedBody is { } cb && !cb.IsDestroyed ? cb.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    /// <summary>Current distance between the two anchors.</summary>
    public float Length => Vector3.Distance(AnchorWorldPosition, ConnectedAnchorWorldPosition);

    /// <summary>Makes the connected end the point of the connected body (or of the world) where the anchor is now.</summary>
    public void ConfigureConnectedAnchorAtCurrentPosition()
    {
        var p = AnchorWorldPosition;
        ConnectedAnchor = ConnectedBody is { } cb && !cb.IsDestroyed ? cb.Transform.InverseTransformPoint(p) : p;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        body = GetComponent<Rigidbody>();
        Engine.Physics.AddSpring(this);
    }

    protected override void OnDisable()
    {
        Engine.GetSystem<PhysicsWorld>()?.RemoveSpring(this);
        LastImpulse = Vector3.Zero;
        base.OnDisable();
    }

    internal void Apply(float dt, Vector3 gravity, bool newStep)
    {
        if (newStep)
        {
            LastImpulse = Vector3.Zero;
            if (body is { IsDestroyed: true }) body = null;
            body ??= GetComponent<Rigidbody>();
            connected = connectedBody is { IsDestroyed: false } c ? c : null;
            // Anchor offsets in each body's own frame, taken once per step: the bodies move between substeps.
            posedA = Posed(body);
            posedB = Posed(connected);
            localA = posedA is null ? AnchorWorldPosition : ToBodyFrame(posedA, AnchorWorldPosition);
            localB = posedB is null ? ConnectedAnchorWorldPosition : ToBodyFrame(posedB, ConnectedAnchorWorldPosition);
        }
        var ja = Moving(body, posedA);
        var jb = Moving(connected, posedB);
        if (ja is null && jb is null) return;
        // A spring at rest lets its bodies sleep; changing the spring or touching the bodies wakes them.
        if (ja is not { IsActive: true } && jb is not { IsActive: true }) return;

        var pa = posedA is null ? localA : ToWorld(posedA, localA);
        var pb = posedB is null ? localB : ToWorld(posedB, localB);
        var d = pb - pa;
        var length = d.Length();
        float excess;
        if (length > maxDistance) excess = length - maxDistance;
        else if (length < minDistance) excess = length - minDistance;
        else return;
        if (length < 1e-6f) return; // no direction to push along
        var n = d / length;

        var ra = ja is null ? Vector3.Zero : pa - ja.Position.ToV();
        var rb = jb is null ? Vector3.Zero : pb - jb.Position.ToV();
        var inverseMass = 0f;
        var va = posedA is null ? Vector3.Zero : PointVelocity(posedA, pa);
        var vb = posedB is null ? Vector3.Zero : PointVelocity(posedB, pb);
        if (ja is not null)
        {
            var arm = Vector3.Cross(ra, n);
            inverseMass += 1f / body!.Mass + Vector3.Dot(arm, body.ApplyInverseInertia(arm));
            if (body.UseGravity) va += gravity * dt; // what the substep adds after the spring, so the rest length is exact
        }
        if (jb is not null)
        {
            var arm = Vector3.Cross(rb, n);
            inverseMass += 1f / connected!.Mass + Vector3.Dot(arm, connected.ApplyInverseInertia(arm));
            if (connected.UseGravity) vb += gravity * dt;
        }
        if (!(inverseMass > 0f)) return;
        var stretchSpeed = Vector3.Dot(vb - va, n);

        // Implicit (backward Euler) spring-damper along the axis: stable for any stiffness and step.
        var gain = damper + dt * spring;
        var lambda = -dt * (spring * excess + gain * stretchSpeed) / (1f + dt * gain * inverseMass);
        if (!(MathF.Abs(lambda) >= 1e-9f)) return;
        var impulse = n * lambda;
        LastImpulse += impulse;
        // Velocities are changed through the raw data: the library's impulse call would restart the sleep timer.
        if (jb is not null) Push(jb, connected!, impulse, rb);
        if (ja is not null) Push(ja, body!, -impulse, ra);
    }

    private static void Push(RigidBody j, Rigidbody rb, Vector3 impulse, Vector3 arm)
    {
        ref var data = ref j.Data;
        data.Velocity += (impulse / rb.Mass).ToJ();
        if (arm != Vector3.Zero) data.AngularVelocity += rb.ApplyInverseInertia(Vector3.Cross(arm, impulse)).ToJ();
    }

    private Rigidbody? connected;
    private RigidBody? posedA;
    private RigidBody? posedB;
    private Vector3 localA;
    private Vector3 localB;

    /// <summary>The simulated body an end moves with (any kind), or null when the end is fixed in the world.</summary>
    private static RigidBody? Posed(Rigidbody? rb) => rb?.Body?.J;

    /// <summary>The body that the spring's impulse moves, when it is dynamic.</summary>
    private static RigidBody? Moving(Rigidbody? rb, RigidBody? posed) =>
        posed is not null && rb is { BodyType: RigidbodyType.Dynamic } ? posed : null;

    private static Vector3 ToBodyFrame(RigidBody j, Vector3 world) =>
        Vector3.Transform(world - j.Position.ToV(), Quaternion.Conjugate(j.Orientation.ToQ()));

    private static Vector3 ToWorld(RigidBody j, Vector3 local) =>
        j.Position.ToV() + Vector3.Transform(local, j.Orientation.ToQ());

    private static Vector3 PointVelocity(RigidBody j, Vector3 point) =>
        j.MotionType == MotionType.Static ? Vector3.Zero : j.Velocity.ToV() + Vector3.Cross(j.AngularVelocity.ToV(), point - j.Position.ToV());

}
