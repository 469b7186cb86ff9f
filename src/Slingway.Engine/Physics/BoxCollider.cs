/*
 * Builds one physics box from a centre and edge lengths; every setter marks the body's shapes
 * dirty so that CreateShapes runs again with the new values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slingway.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local units) centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; MarkShapeChanged(); } }

    public Vector3 Size { get => size; set { size = value; MarkShapeChanged(); } }

    internal override void CreateShapes(in ColliderPose pose, bool dynamicBody, List<RigidBodyShape> output)
    {
        var s = size * pose.Scale;
        // Mirroring scale would give negative edges, so signs are dropped. Size (2, 1, 1) at scale
        // (-3, 1, 0) gives edges 6, 1 and 0.001.
        var box = new BoxShape(Positive(MathF.Abs(s.X)), Positive(MathF.Abs(s.Y)), Positive(MathF.Abs(s.Z)));
        output.Add(Place(box, pose.TransformPoint(center), pose.Rotation));
    }
}
