using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Physics;

/// <summary>
/// A triangle mesh from <see cref="Vertices"/> and <see cref="Indices"/> (three per triangle, counter-clockwise seen
/// from the front). Triangles only push from their front side, so by default each triangle is also added facing the
/// other way (<see cref="DoubleSided"/>). On a dynamic body, or with <see cref="Convex"/>, the convex hull of the
/// vertices is used instead.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];
    private bool convex;
    private bool doubleSided = true;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; MarkShapeChanged(); } }

    public int[] Indices { get => indices; set { indices = value ?? []; MarkShapeChanged(); } }

    public bool Convex { get => convex; set { convex = value; MarkShapeChanged(); } }

    public bool DoubleSided { get => doubleSided; set { doubleSided = value; MarkShapeChanged(); } }

    /// <summary>Sets vertices and indices together (one rebuild).</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        vertices = meshVertices ?? [];
        indices = meshIndices ?? [];
        MarkShapeChanged();
    }

    internal override bool IsTriangleMesh(bool dynamicBody) => !convex && !dynamicBody;

    internal override void CreateShapes(in ColliderPose pose, bool dynamicBody, List<RigidBodyShape> output)
    {
        if (vertices.Length < 3)
        {
            if (vertices.Length > 0 || indices.Length > 0)
                EngineLog.Warning($"MeshCollider on '{GameObject.Name}': fewer than 3 vertices, no collision shape");
            return;
        }
        if (convex || dynamicBody)
        {
            if (!convex)
                EngineLog.Warning($"MeshCollider on '{GameObject.Name}': a moving body needs a convex mesh; using the convex hull of its vertices");
            var points = new JVector[vertices.Length];
            for (var i = 0; i < points.Length; i++) points[i] = pose.TransformPoint(vertices[i]).ToJ();
            var hull = new PointCloudShape(points);
            // The hull recentres its points; put it back where they are.
            output.Add(new TransformedShape(hull, hull.Shift));
            return;
        }

        var count = indices.Length / 3;
        if (indices.Length % 3 != 0)
            EngineLog.Warning($"MeshCollider on '{GameObject.Name}': {indices.Length} indices is not a multiple of 3; the last {indices.Length % 3} are ignored");
        var worldVertices = new JVector[vertices.Length];
        for (var i = 0; i < worldVertices.Length; i++) worldVertices[i] = pose.TransformPoint(vertices[i]).ToJ();

        // Mirrored scale turns the winding over; keep the authored front side in front.
        var flip = pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f;
        var front = new List<int>(count * 3);
        for (var t = 0; t < count; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
            {
                EngineLog.Warning($"MeshCollider on '{GameObject.Name}': triangle {t} indexes outside the {vertices.Length} vertices; skipped");
                continue;
            }
            var area = JVector.Cross(worldVertices[b] - worldVertices[a], worldVertices[c] - worldVertices[a]).LengthSquared();
            if (!(area > 1e-12f)) continue; // degenerate triangles carry no normal
            if (flip) front.AddRange([a, c, b]);
            else front.AddRange([a, b, c]);
        }
        if (front.Count == 0) return;
        AddMesh(worldVertices, front, output);
        if (doubleSided)
        {
            var back = new List<int>(front.Count);
            for (var i = 0; i < front.Count; i += 3) back.AddRange([front[i], front[i + 2], front[i + 1]]);
            AddMesh(worldVertices, back, output);
        }
    }

    private void AddMesh(JVector[] worldVertices, List<int> tris, List<RigidBodyShape> output)
    {
        try
        {
            var mesh = new TriangleMesh(worldVertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris));
            output.AddRange(TriangleShape.CreateAllShapes(mesh));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            EngineLog.Error($"MeshCollider on '{GameObject.Name}': the mesh cannot be used for collision ({e.Message})");
        }
    }
}
