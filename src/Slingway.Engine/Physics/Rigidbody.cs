using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Slingway.Engine.Physics;

/// <summary>
/// Puts an object (and the colliders on it and its children) under the physics simulation. Forces added with
/// <see cref="ForceMode.Force"/> or <see cref="ForceMode.Acceleration"/> act over the next step; impulses and
/// velocity changes at once. Each step the velocity is damped as v ← v·(1 − dt·drag), after gravity and forces.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private RigidbodyType bodyType = RigidbodyType.Dynamic;
    private RigidbodyConstraints constraints;
    private bool continuousCollision = true;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 keptVelocity;
    private Vector3 keptAngularVelocity;

    internal PhysicsBody? Body;
    internal PhysicsWorld? World;

    // Accumulated until the next step.
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal bool HasMoveTarget;
    // Waking takes effect at the next step; until then the body counts as awake.
    internal bool WakePending;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    private RigidBody? J => Body?.J;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Diagnostics.EngineLog.Warning($"Rigidbody on '{Name}': mass {value} is not positive; keeping {mass}");
                return;
            }
            mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear damping per second: each step v ← v·(1 − dt·drag).</summary>
    public float Drag { get => drag; set => drag = float.IsFinite(value) ? Math.Max(0f, value) : drag; }

    /// <summary>Angular damping per second: each step ω ← ω·(1 − dt·angularDrag).</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : angularDrag; }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Dynamic, kinematic or static; may change at any time.</summary>
    public RigidbodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            Body?.ApplyBodyType();
        }
    }

    /// <summary>Kinematic (true) or dynamic (false).</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Body?.ApplyConstraints();
        }
    }

    /// <summary>Frozen rotation axes as a shortcut for <see cref="Constraints"/>.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Sweeps a dynamic body along its motion so it cannot pass through thin walls (on by default).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            Body?.ApplyContinuous();
        }
    }

    /// <summary>World velocity in m/s (zero while asleep).</summary>
    public Vector3 Velocity
    {
        get => J is { } j ? (IsSleeping ? Vector3.Zero : j.Velocity.ToV()) : velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            velocity = value;
            if (J is { } j && bodyType != RigidbodyType.Static)
            {
                j.Velocity = value.ToJ();
                if (value != Vector3.Zero) Wake(j);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => J is { } j ? (IsSleeping ? Vector3.Zero : j.AngularVelocity.ToV()) : angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            angularVelocity = value;
            if (J is { } j && bodyType != RigidbodyType.Static)
            {
                j.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) Wake(j);
            }
        }
    }

    /// <summary>The object's position (the body's origin, which follows the transform); setting it places the body there.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (JitterMath.IsFinite(value)) Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (JitterMath.IsFinite(value)) Transform.Rotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>Centre of mass in the object's own (unscaled, rotated) frame.</summary>
    public Vector3 CenterOfMass => Body?.CenterOfMass ?? Vector3.Zero;

    public Vector3 WorldCenterOfMass => J is { } j ? j.Position.ToV() : Transform.Position;

    /// <summary>Whether the simulation has put the body to rest (dynamic bodies only).</summary>
    public bool IsSleeping => bodyType == RigidbodyType.Dynamic && !WakePending && J is { IsActive: false };

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || bodyType != RigidbodyType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; return;
            case ForceMode.VelocityChange: Velocity += force; return;
        }
        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque) || bodyType != RigidbodyType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); return;
            case ForceMode.VelocityChange: AngularVelocity += torque; return;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the force on the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(position)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        if (mode == ForceMode.VelocityChange || mode == ForceMode.Acceleration)
        {
            // Mass-free modes: turn the lever arm into the matching angular change for this body.
            AddTorque(ApplyInverseInertia(torque) * mass, mode);
        }
        else
        {
            AddTorque(torque, mode);
        }
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body to a position during the next step. A kinematic body travels there with the matching
    /// velocity, so it pushes what is in the way; other bodies are placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (bodyType == RigidbodyType.Kinematic && World is not null)
        {
            if (!HasMoveTarget) MoveTargetRotation = Transform.Rotation;
            HasMoveTarget = true;
            MoveTargetPosition = position;
            return;
        }
        Transform.Position = position;
    }

    /// <summary>Turns the body during the next step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) return;
        rotation = Quaternion.Normalize(rotation);
        if (bodyType == RigidbodyType.Kinematic && World is not null)
        {
            if (!HasMoveTarget) MoveTargetPosition = Transform.Position;
            HasMoveTarget = true;
            MoveTargetRotation = rotation;
            return;
        }
        Transform.Rotation = rotation;
    }

    /// <summary>Stops the body and puts it (and what rests on it) to rest until something touches or wakes it.</summary>
    public void Sleep()
    {
        if (bodyType != RigidbodyType.Dynamic) return;
        World?.EnsureBuilt();
        ClearPendingForces();
        WakePending = false;
        if (J is { } j && World is not null) World.ForceSleep(j);
        else velocity = angularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        if (J is { } j && bodyType != RigidbodyType.Static) Wake(j);
    }

    private void Wake(RigidBody j)
    {
        j.SetActivationState(true);
        WakePending = true;
    }

    /// <summary>Puts the body to sleep and keeps its motion for <see cref="WakeUpRestoringVelocity"/> (a frozen moment).</summary>
    public void SleepRememberingVelocity()
    {
        keptVelocity = Velocity;
        keptAngularVelocity = AngularVelocity;
        Sleep();
    }

    /// <summary>Wakes the body with the motion it had when <see cref="SleepRememberingVelocity"/> put it to sleep.</summary>
    public void WakeUpRestoringVelocity()
    {
        WakeUp();
        Velocity = keptVelocity;
        AngularVelocity = keptAngularVelocity;
        keptVelocity = keptAngularVelocity = Vector3.Zero;
    }

    /// <summary>The remembered motion of a body put to sleep with <see cref="SleepRememberingVelocity"/>.</summary>
    public Vector3 RememberedVelocity => keptVelocity;

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Physics.AddRigidbody(this);
    }

    protected override void OnDisable()
    {
        World?.RemoveRigidbody(this);
        base.OnDisable();
    }

    internal void ClearPendingForces()
    {
        PendingForce = PendingAcceleration = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>What the body keeps of its motion while it is not in a world.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity
    {
        get => (velocity, angularVelocity);
        set => (velocity, angularVelocity) = value;
    }

    /// <summary>World-space inverse inertia applied to a vector (torque or angular impulse to angular change).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        World?.EnsureBuilt();
        if (J is not { } j) return v / mass;
        // From the body-frame tensor, which is current as soon as the mass is set (the world one follows a step later).
        var q = j.Orientation.ToQ();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var w = JVector.Transform(local.ToJ(), j.InverseInertia.ToMatrix()).ToV();
        return Vector3.Transform(w, q);
    }
}
