using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slingway.Engine.Physics;

/// <summary>
/// A collision shape on a game object. Colliders on an object with a <see cref="Rigidbody"/> and on its children
/// (down to the next object with its own body) form one compound body; colliders without a body above them are static.
/// Changing a collider's shape values rebuilds its body before the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicMaterial? material;

    internal PhysicsBody? Body;
    internal PhysicsWorld? World;
    internal int Id;
    internal int SimulatedLayer;
    internal int StayCount = -1;
    internal int StayFlags;
    internal readonly List<RigidBodyShape> Shapes = new();

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The surface material; none behaves like the default (friction 0.6, no bounce, averaged).</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            PhysicMaterial.NoteChange();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>World-space bounding box of the collider's shapes as of the last physics update (empty when not simulated).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                var p = Transform.Position;
                return (p, p);
            }
            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return (box.Min.ToV(), box.Max.ToV());
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Physics.AddCollider(this);
    }

    protected override void OnDisable()
    {
        World?.RemoveCollider(this);
        base.OnDisable();
    }

    /// <summary>Call after changing a shape value; rebuilds the body before the next step or query.</summary>
    protected void MarkShapeChanged() => Body?.MarkShapesDirty();

    /// <summary>Appends this collider's shapes, placed in the body's frame.</summary>
    internal abstract void CreateShapes(in ColliderPose pose, bool dynamicBody, List<RigidBodyShape> output);

    /// <summary>Whether the shapes are triangles (then the body keeps its origin as centre of mass).</summary>
    internal virtual bool IsTriangleMesh(bool dynamicBody) => false;

    /// <summary>Wraps a shape with its place in the body, leaving it bare where that place is the body's origin.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        if (position == Vector3.Zero && rotation.IsIdentity) return shape;
        return new TransformedShape(shape, position.ToJ(), rotation.ToJMatrix());
    }

    internal static float Positive(float v, float fallback = 1e-3f) => float.IsFinite(v) && v > 1e-4f ? v : fallback;
}
