/*
 * Builds one physics capsule from a radius, a full height and an axis, falling back to a sphere
 * when the caps use up the height. Setters mark the body's shapes dirty, and scale is resolved
 * only in CreateShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slingway.Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

    public Vector3 Center { get => center; set { center = value; MarkShapeChanged(); } }

    public float Radius { get => radius; set { radius = value; MarkShapeChanged(); } }

    public float Height { get => height; set { height = value; MarkShapeChanged(); } }

    public CapsuleAxis Axis { get => axis; set { axis = value; MarkShapeChanged(); } }

    internal override void CreateShapes(in ColliderPose pose, bool dynamicBody, List<RigidBodyShape> output)
    {
        var s = new Vector3(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y), MathF.Abs(pose.Scale.Z));
        // The capsule shape stands along Y, so the other axes need a quarter turn. The round
        // section cannot stretch unevenly, so it takes the larger cross scale.
        var (along, across, turn) = axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var r = Positive(radius * across);
        // The shape wants the length between the caps. Height 2, radius 0.5 and scale (1, 2, 3)
        // along Y give r = 1.5 and length 4 - 3 = 1.
        var length = MathF.Max(0f, height * along - 2f * r);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        output.Add(Place(shape, pose.TransformPoint(center), pose.Rotation * turn));
    }
}
