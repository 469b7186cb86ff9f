using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slingway.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis scale) centred at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; MarkShapeChanged(); } }

    public float Radius { get => radius; set { radius = value; MarkShapeChanged(); } }

    internal override void CreateShapes(in ColliderPose pose, bool dynamicBody, List<RigidBodyShape> output)
    {
        var sphere = new SphereShape(Positive(radius * pose.MaxAbsScale));
        output.Add(Place(sphere, pose.TransformPoint(center), pose.Rotation));
    }
}
