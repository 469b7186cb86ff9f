using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Physics;

/// <summary>
/// The engine's physics: steps a deterministic single-threaded simulation at the fixed step and keeps it in step
/// with the objects. Each step, in this order:
/// <list type="number">
/// <item>bodies whose colliders changed are rebuilt; bodies whose transform was moved by code are placed there
/// (kinematic bodies with a <see cref="Rigidbody.MovePosition"/> target get the velocity that reaches it);</item>
/// <item>dynamic bodies get their pending forces and then drag: v ← (v + (F/m)·dt)·(1 − dt·drag); a body fast
/// enough to pass through something this step gets continuous collision;</item>
/// <item>the simulation steps; in each of its substeps spring joints apply their impulses and gravity adds its share
/// (g·dt over the step);</item>
/// <item>moving bodies write their pose to their transforms;</item>
/// <item>trigger pairs (from the solver's overlap tests, a pass of our own for bodies it never tests, and a sweep
/// along the path of fast bodies), then touching collider pairs, are compared with the previous step, and
/// Enter/Stay/Exit are sent, in a fixed order (by collider creation), to both objects and to the objects of their
/// bodies. A collider that leaves the simulation sends Exit for what it touched at once.</item>
/// </list>
/// The same scene built the same way gives the same trajectories bit for bit.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    private readonly World world;
    private readonly ContactFilter filter;
    private readonly PhysicsLayers? givenLayers;
    private PhysicsLayers layers;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> writeOrder = new();
    private readonly Dictionary<GameObject, PhysicsBody> staticBodies = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<SpringJoint> springs = new();
    private readonly List<Collider> scratchColliders = new();
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> ScratchShapes = new();
    private int nextColliderId;
    private int nextBodyId;
    private bool dirty;
    private bool writeOrderDirty;
    private int materialVersion = -1;
    private bool anyTriggers;
    private bool firstSubstep;
    private bool disposed;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>A world with the layers authored under the engine's content ("Physics/Layers"), or <paramref name="layers"/>.</summary>
    public PhysicsWorld(PhysicsLayers? layers = null)
    {
        givenLayers = layers;
        this.layers = layers is null ? new PhysicsLayers() : new PhysicsLayers(layers);
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            AllowDeactivation = true,
            // Gravity is added here in each substep: the solver's own acts one step late after a body is
            // created or changes kind, which would make launches and the velocity model lag.
            Gravity = JVector.Zero,
        };
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        filter = new ContactFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
    }

    /// <summary>Runs after the other systems' fixed step work that may add forces.</summary>
    public override int Order => 100;

    /// <summary>Acceleration of every body that uses gravity, added in each solver substep.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (JitterMath.IsFinite(value)) gravity = value;
        }
    }

    /// <summary>The layer names and collision matrix this world uses (its own copy).</summary>
    public PhysicsLayers Layers => layers;

    /// <summary>Solver substeps per step (more is stiffer and slower).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Velocity iterations of the contact solver per substep (what trajectory predictions may divide the step by).</summary>
    public int VelocityIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Clamp(value, 1, 64), world.SolverIterations.relaxation);
    }

    /// <summary>Whether resting bodies are put to sleep (on by default; off keeps every body simulated).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>
    /// Speed (m/s, and rad/s for turning) below which a body resting for a second goes to sleep; applies to bodies
    /// created afterwards. The library's own 0.32 m/s would freeze slow rolls and swings.
    /// </summary>
    public float SleepThreshold { get; set; } = 0.1f;

    /// <summary>Whether casts include triggers when a call does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>When set, every cast first applies transform changes made since the last step (<see cref="SyncTransforms"/>).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>The underlying simulation, for measurements and advanced use; do not add bodies to it directly.</summary>
    public World Simulation => world;

    /// <summary>Steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of simulated bodies (static colliders included).</summary>
    public int BodyCount => bodies.Count;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => layers.SetCollision(a, b, !ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => !layers.Collides(a, b);

    /// <summary>The collider a shape of the simulation belongs to (for code that works with the simulation directly).</summary>
    public Collider? GetCollider(Jitter2.Collision.Shapes.RigidBodyShape? shape) =>
        shape is not null && shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    /// <summary>The rigid body component behind a simulated body, or null for static colliders.</summary>
    public static Rigidbody? GetRigidbody(RigidBody? body) => (body?.Tag as PhysicsBody)?.Rigidbody;

    /// <summary>The object behind a simulated body.</summary>
    public static GameObject? GetGameObject(RigidBody? body) => (body?.Tag as PhysicsBody)?.Owner;

    protected override void OnAdded()
    {
        if (givenLayers is null)
        {
            var text = Engine.Resources.LoadText(PhysicsLayers.ResourcePath);
            layers = text is null
                ? LogMissingLayers()
                : PhysicsLayers.Parse(text, PhysicsLayers.ResourcePath + ".json");
        }
        for (var i = 0; i < PhysicsLayers.Count; i++)
        {
            var name = layers.LayerToName(i);
            if (name.Length > 0) Engine.Layers.SetName(i, name);
        }
    }

    protected override void FixedStep(float deltaTime) => Simulate(deltaTime);

    protected override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Advances the simulation by one step of <paramref name="deltaTime"/> seconds (the engine calls this each fixed step).</summary>
    public void Simulate(float deltaTime)
    {
        if (disposed || !(deltaTime > 0f)) return;
        PrepareBodies(deltaTime);
        ApplyForces(deltaTime);
        if (materialVersion != PhysicMaterial.Version) RefreshContactMaterials();
        UpdateContinuous(deltaTime);

        filter.BeginStep();
        stepImpulses.Clear();
        firstSubstep = true;
        world.Step(deltaTime, multiThread: false);
        StepCount++;

        FinishBodies();
        DetectTriggers();
        DetectCollisions();
        DispatchEvents();
    }

    /// <summary>
    /// Applies changes made since the last step at once: rebuilt colliders, and bodies placed where their transforms
    /// were moved. Casts see those changes afterwards.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        if (dirty) RebuildDirty();
        foreach (var b in bodies)
        {
            if (b.J is null) continue;
            if (b.Owner.Transform.Version != b.SyncedVersion) Teleport(b);
        }
    }

    internal void MarkDirty() => dirty = true;

    /// <summary>Builds pending bodies now, so their mass and shapes are current (for code that reads them between steps).</summary>
    internal void EnsureBuilt()
    {
        if (dirty && !disposed) RebuildDirty();
    }

    internal void ForceSleep(RigidBody j)
    {
        if (j.Island is { } island) world.ForceSleepIsland(island);
    }

    private PhysicsLayers LogMissingLayers()
    {
        EngineLog.Warning($"physics: no \"{PhysicsLayers.ResourcePath}.json\" under the content folder; using the built-in layers");
        return new PhysicsLayers();
    }

    private void PrepareBodies(float dt)
    {
        // A new layer must drop contacts the matrix no longer allows, which a rebuild does.
        foreach (var b in bodies)
        {
            if (b.ShapesDirty) continue;
            foreach (var c in b.Colliders)
            {
                if (c.SimulatedLayer == c.GameObject.Layer) continue;
                b.MarkShapesDirty();
                break;
            }
        }
        if (dirty) RebuildDirty();
        var invDt = 1f / dt;
        foreach (var b in bodies)
        {
            var j = b.J!;
            // Placed or rebuilt since the last step (SyncTransforms, a collider change): the overlap passes must look again.
            b.Moved = b.PlacedSinceStep;
            b.Driven = false;
            b.WasAwake = j.IsActive;
            var rb = b.Rigidbody;
            if (rb is not null) rb.WakePending = false;
            var t = b.Owner.Transform;
            if (rb is { HasMoveTarget: true } && rb.BodyType == RigidbodyType.Kinematic)
            {
                // Travel to the target during the step with the velocity that reaches it.
                if (t.Version != b.SyncedVersion) b.PlaceAtTransform();
                rb.HasMoveTarget = false;
                var targetRot = rb.MoveTargetRotation;
                var targetCom = rb.MoveTargetPosition + Vector3.Transform(b.CenterOfMass, targetRot);
                ref var data = ref j.Data;
                data.Velocity = ((targetCom - data.Position.ToV()) * invDt).ToJ();
                data.AngularVelocity = (AngularVelocityBetween(data.Orientation.ToQ(), targetRot) * invDt).ToJ();
                if (!j.IsActive) j.SetActivationState(true);
                b.Driven = true;
                b.Moved = true;
                b.DriveTargetPosition = targetCom;
                b.DriveTargetRotation = targetRot;
            }
            else if (t.Version != b.SyncedVersion)
            {
                Teleport(b);
                b.Moved = true;
            }
            if (b.Kind == RigidbodyType.Kinematic && !b.Driven && (j.Velocity != JVector.Zero || j.AngularVelocity != JVector.Zero))
                b.Moved = true;
            b.PlacedSinceStep = false;
            b.PrevPosition = j.Position.ToV();
            b.PrevVelocity = b.Kind == RigidbodyType.Static ? Vector3.Zero : j.Velocity.ToV();
        }
    }

    private void Teleport(PhysicsBody b)
    {
        var scale = b.Owner.Transform.LossyScale;
        if (scale != b.SyncedScale || b.ShapesDirty)
        {
            b.Rebuild(shapeOwners);
        }
        else
        {
            b.PlaceAtTransform();
        }
        if (b.Kind != RigidbodyType.Static) b.J!.SetActivationState(true);
    }

    private void ApplyForces(float dt)
    {
        foreach (var b in bodies)
        {
            var rb = b.Rigidbody;
            if (rb is null || rb.BodyType != RigidbodyType.Dynamic) continue;
            var j = b.J!;
            if (!j.IsActive)
            {
                rb.ClearPendingForces();
                continue;
            }
            // Written through the raw data: the property setters would restart the body's sleep timer.
            ref var data = ref j.Data;
            var v = data.Velocity.ToV();
            var w = data.AngularVelocity.ToV();
            var accel = rb.PendingAcceleration + rb.PendingForce / rb.Mass;
            v = (v + accel * dt) * MathF.Max(0f, 1f - dt * rb.Drag);
            var angular = rb.PendingAngularAcceleration;
            if (rb.PendingTorque != Vector3.Zero) angular += rb.ApplyInverseInertia(rb.PendingTorque);
            w = (w + angular * dt) * MathF.Max(0f, 1f - dt * rb.AngularDrag);
            rb.ClearPendingForces();
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
    }

    private void OnPreSubStep(Jitter2.TimeStep step)
    {
        // Springs act in every substep, like gravity and contacts, so a spring at rest holds a body truly still.
        for (var i = 0; i < springs.Count; i++) springs[i].Apply(step.SubstepDt, gravity, firstSubstep);
        firstSubstep = false;
        ApplyGravity(step);
    }

    private void ApplyGravity(Jitter2.TimeStep step)
    {
        var dv = (gravity * step.SubstepDt).ToJ();
        if (dv == JVector.Zero) return;
        foreach (var b in bodies)
        {
            if (b.Rigidbody is not { UseGravity: true, BodyType: RigidbodyType.Dynamic }) continue;
            var j = b.J!;
            if (!j.IsActive) continue;
            ref var data = ref j.Data;
            data.Velocity += dv;
        }
    }

    private void FinishBodies()
    {
        if (writeOrderDirty) RebuildWriteOrder();
        foreach (var b in writeOrder)
        {
            var j = b.J!;
            switch (b.Kind)
            {
                case RigidbodyType.Dynamic:
                    if (j.IsActive || b.WasAwake) b.WriteTransform();
                    break;
                case RigidbodyType.Kinematic:
                    if (b.Driven)
                    {
                        // Land exactly on the target (the step brought it within rounding), then stand still until
                        // moved again. Raw data: the pose setters would also refit the shapes, which the step did.
                        ref var data = ref j.Data;
                        data.Position = b.DriveTargetPosition.ToJ();
                        data.Orientation = b.DriveTargetRotation.ToJ();
                        data.Velocity = JVector.Zero;
                        data.AngularVelocity = JVector.Zero;
                        b.WriteTransform();
                    }
                    else if (b.Moved)
                    {
                        b.WriteTransform();
                    }
                    break;
            }
        }
        // Parents written after their children move them; take the versions once everything is placed.
        foreach (var b in writeOrder) b.SyncedVersion = b.Owner.Transform.Version;
    }

    private void RebuildWriteOrder()
    {
        writeOrderDirty = false;
        writeOrder.Clear();
        writeOrder.AddRange(bodies);
        // Stable by depth, so a parent body is written before a child body.
        for (var i = 1; i < writeOrder.Count; i++)
        {
            var item = writeOrder[i];
            var depth = Depth(item.Owner.Transform);
            var k = i - 1;
            while (k >= 0 && Depth(writeOrder[k].Owner.Transform) > depth)
            {
                writeOrder[k + 1] = writeOrder[k];
                k--;
            }
            writeOrder[k + 1] = item;
        }
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void RefreshContactMaterials()
    {
        materialVersion = PhysicMaterial.Version;
        foreach (var b in bodies) b.ApplyMaterial();
        var contacts = world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++) ApplyMaterial(ref contacts[i]);
    }

    /// <summary>
    /// Gives a solid pair its combined material before a contact is added: the solver fixes a contact's bounce when
    /// the contact is made, from the values it finds on the pair then.
    /// </summary>
    internal void PrepareArbiter(Jitter2.Collision.Shapes.RigidBodyShape a, Jitter2.Collision.Shapes.RigidBodyShape b, Collider ca, Collider cb)
    {
        // The simulation keys a pair by its shape ids, lower first.
        if (a.ShapeId > b.ShapeId)
        {
            (a, b) = (b, a);
            (ca, cb) = (cb, ca);
        }
        var (friction, restitution) = PhysicMaterial.CombinePair(ca.Material, cb.Material);
        // A new pair starts from the larger of the two bodies' values; when that is already right, nothing to do.
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (MathF.Max(ja.Friction, jb.Friction) == friction && MathF.Max(ja.Restitution, jb.Restitution) == restitution) return;
        world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, ja, jb, out var arbiter);
        ref var cd = ref arbiter.Handle.Data;
        cd.Friction = friction;
        cd.Restitution = restitution;
    }

    /// <summary>
    /// Continuous collision stops a body on the surface before it gets there, which also drops its bounce; so it is
    /// only switched on for a step in which the body moves far enough to pass through something.
    /// </summary>
    private void UpdateContinuous(float dt)
    {
        foreach (var b in bodies)
        {
            var rb = b.Rigidbody;
            if (rb is null || rb.BodyType != RigidbodyType.Dynamic) continue;
            var j = b.J!;
            var fast = rb.ContinuousCollision && j.IsActive && j.Velocity.Length() * dt > b.SweepThreshold;
            if (j.EnableCcd != fast) j.EnableCcd = fast;
            b.Continuous = fast;
        }
    }

    private void ApplyMaterial(ref ContactData cd)
    {
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        var (friction, restitution) = PhysicMaterial.CombinePair(a.Material, b.Material);
        cd.Friction = friction;
        cd.Restitution = restitution;
    }

    /// <summary>Rotation from <paramref name="from"/> to <paramref name="to"/> as an axis times angle (radians).</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sinHalf);
    }
}
