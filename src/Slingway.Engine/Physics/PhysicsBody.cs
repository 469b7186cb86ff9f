using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Slingway.Engine.Physics;

/// <summary>
/// One simulated body: a <see cref="Rigidbody"/> with the colliders below it, or the colliders of one object that has
/// none (static). Its simulated origin is the centre of mass; the object's transform is that minus the offset.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly GameObject Owner;
    public readonly Rigidbody? Rigidbody;
    public readonly int Id;
    public readonly List<Collider> Colliders = new();
    public RigidBody? J;

    public Vector3 CenterOfMass;
    public bool ShapesDirty = true;
    public bool InWorld;
    public int SyncedVersion = int.MinValue;
    public Vector3 SyncedScale;
    public bool HasTriggers;
    public bool HasSolids;
    public bool IsMesh;
    public float SweepThreshold;

    // Per step.
    public Vector3 PrevPosition;
    public Vector3 PrevVelocity;
    public bool Moved;
    public bool PlacedSinceStep;
    public int StayCount = -1;
    public int StayFlags;
    public bool Driven;
    public bool WasAwake;
    public bool Continuous;
    public Vector3 DriveTargetPosition;
    public Quaternion DriveTargetRotation;

    private JSymmetricMatrix unitInertia = JSymmetricMatrix.Identity;
    private float unitMass = 1f;

    public PhysicsBody(PhysicsWorld world, GameObject owner, Rigidbody? rigidbody, int id)
    {
        World = world;
        Owner = owner;
        Rigidbody = rigidbody;
        Id = id;
    }

    public RigidbodyType Kind => Rigidbody?.BodyType ?? RigidbodyType.Static;

    public bool IsDynamic => Kind == RigidbodyType.Dynamic;

    /// <summary>Dynamic and simulated this step (not asleep).</summary>
    public bool IsAwakeDynamic => Kind == RigidbodyType.Dynamic && J is { IsActive: true };

    public void MarkShapesDirty()
    {
        ShapesDirty = true;
        World.MarkDirty();
    }

    /// <summary>Recreates the shapes from the colliders; the body's place follows the transform afterwards.</summary>
    public void Rebuild(Dictionary<ulong, Collider> shapeOwners)
    {
        ShapesDirty = false;
        var j = J!;
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
        }
        if (j.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = Owner.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var dynamic = Kind == RigidbodyType.Dynamic;
        IsMesh = false;
        HasTriggers = HasSolids = false;
        foreach (var c in Colliders)
            if (c.IsTriangleMesh(dynamic)) IsMesh = true;

        var totalMass = 0f;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        var shapes = World.ScratchShapes;
        shapes.Clear();
        foreach (var c in Colliders)
        {
            c.SimulatedLayer = c.GameObject.Layer;
            var ct = c.Transform;
            var pose = new ColliderPose(Vector3.Transform(ct.Position - origin, inverse), Quaternion.Normalize(inverse * ct.Rotation), ct.LossyScale);
            var start = shapes.Count;
            c.CreateShapes(pose, dynamic, shapes);
            for (var i = start; i < shapes.Count; i++)
            {
                c.Shapes.Add(shapes[i]);
                if (c.IsTrigger)
                {
                    HasTriggers = true;
                    continue;
                }
                HasSolids = true;
                if (shapes[i] is TriangleShape) continue;
                shapes[i].CalculateMassInertia(out var si, out var sc, out var sm);
                totalMass += sm;
                weighted += sc.ToV() * sm;
                inertia = JSymmetricMatrix.Add(inertia, si);
            }
        }

        // Move the origin to the centre of mass so the body turns about it (triangle meshes keep their origin).
        var com = !IsMesh && totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        if (com.LengthSquared() < 1e-12f) com = Vector3.Zero;
        if (com != Vector3.Zero)
        {
            for (var i = 0; i < shapes.Count; i++)
            {
                if (shapes[i] is TransformedShape ts)
                {
                    ts.Translation -= com.ToJ();
                }
                else
                {
                    var wrapped = new TransformedShape(shapes[i], (-com).ToJ());
                    ReplaceInOwner(shapes[i], wrapped);
                    shapes[i] = wrapped;
                }
            }
            // Parallel-axis shift of the summed inertia from the old origin to the centre of mass.
            var c = com.ToJ();
            var shift = JSymmetricMatrix.Subtract(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, c.LengthSquared()), JSymmetricMatrix.Outer(c));
            inertia = JSymmetricMatrix.Subtract(inertia, JSymmetricMatrix.Multiply(shift, totalMass));
        }
        CenterOfMass = com;

        if (totalMass > 0f)
        {
            unitMass = totalMass;
            unitInertia = inertia;
        }
        else
        {
            // No solid volume (only triggers, or none): behave like a unit cube.
            unitMass = 1f;
            unitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / 6f);
        }

        SweepThreshold = float.MaxValue;
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var size = box.Max - box.Min;
            var smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
            SweepThreshold = MathF.Min(SweepThreshold, 0.5f * MathF.Max(smallest, 1e-3f));
        }

        ApplyBodyType(); // before the shapes go in, so their pairs form for the right kind of body
        if (shapes.Count > 0) j.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var c in Colliders)
            foreach (var s in c.Shapes) shapeOwners[s.ShapeId] = c;
        shapes.Clear();

        SyncedScale = t.LossyScale;
        ApplyMaterial();
        ApplyMass();
        PlaceAtTransform();
    }

    /// <summary>
    /// The body's own friction and bounce, from its first solid collider: a pair of bodies then starts from the right
    /// values in the common case of one material each (the world corrects the other cases per pair).
    /// </summary>
    public void ApplyMaterial()
    {
        if (J is not { } j) return;
        var material = PhysicMaterial.Default;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            material = c.Material ?? PhysicMaterial.Default;
            break;
        }
        j.Friction = material.DynamicFriction;
        j.Restitution = material.Bounciness;
    }

    public void ApplyMass()
    {
        if (J is not { } j) return;
        var mass = Rigidbody?.Mass ?? 1f;
        var scaled = JSymmetricMatrix.Multiply(unitInertia, mass / unitMass);
        j.SetMassInertia(scaled, mass);
    }

    public void ApplyBodyType()
    {
        if (J is not { } j) return;
        var kind = Kind;
        if (IsMesh && kind == RigidbodyType.Dynamic || !IsMesh && HasMeshColliders() && kind != RigidbodyType.Dynamic)
        {
            // Triangle meshes cannot move dynamically and hulls are only for moving bodies: rebuild the shapes.
            MarkShapesDirty();
        }
        var was = j.MotionType;
        var motion = kind switch
        {
            RigidbodyType.Dynamic => MotionType.Dynamic,
            RigidbodyType.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        if (motion == MotionType.Static && was != MotionType.Static)
        {
            // Only moving bodies accept a velocity: stop it before it becomes static.
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        if (was != motion)
        {
            j.MotionType = motion;
            if (motion != MotionType.Static) j.SetActivationState(true);
            // Pairs without a dynamic body were never formed; re-adding the shapes lets the new ones form.
            if (motion == MotionType.Dynamic && j.Shapes.Count > 0) MarkShapesDirty();
        }
        ApplyContinuous();
        ApplyConstraints();
    }

    /// <summary>Continuous collision is decided each step (see the world); leaving it, or losing dynamics, turns it off.</summary>
    public void ApplyContinuous()
    {
        if (J is { } j && (Kind != RigidbodyType.Dynamic || Rigidbody is not { ContinuousCollision: true })) j.EnableCcd = false;
    }

    public void ApplyConstraints()
    {
        if (J is not { } j) return;
        var c = Rigidbody?.Constraints ?? RigidbodyConstraints.None;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (j.AllowedMotion != axes) j.AllowedMotion = axes;
    }

    /// <summary>Puts the simulated body where the object's transform is.</summary>
    public void PlaceAtTransform()
    {
        var j = J!;
        var t = Owner.Transform;
        var rotation = t.Rotation;
        j.Orientation = rotation.ToJ();
        j.Position = (t.Position + Vector3.Transform(CenterOfMass, rotation)).ToJ();
        PlacedSinceStep = true;
        SyncedVersion = t.Version;
        SyncedScale = t.LossyScale;
    }

    /// <summary>Writes the simulated pose to the object's transform.</summary>
    public void WriteTransform()
    {
        var j = J!;
        var rotation = j.Orientation.ToQ();
        var position = j.Position.ToV() - Vector3.Transform(CenterOfMass, rotation);
        Owner.Transform.SetPositionAndRotation(position, rotation);
    }

    private bool HasMeshColliders()
    {
        foreach (var c in Colliders)
            if (c is MeshCollider { Convex: false }) return true;
        return false;
    }

    private void ReplaceInOwner(RigidBodyShape old, RigidBodyShape replacement)
    {
        foreach (var c in Colliders)
        {
            var i = c.Shapes.IndexOf(old);
            if (i >= 0)
            {
                c.Shapes[i] = replacement;
                return;
            }
        }
    }
}
