using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

/// <summary>Rays straight down onto triangle meshes hit everywhere on them, shared edges and vertices included.</summary>
public class MeshRaycastTests
{
    // A 6 x 6 grid of unit cells at y = 0 from (-3, -3) to (3, 3), counter-clockwise seen from above.
    private static (Vector3[] Vertices, int[] Indices) Grid()
    {
        const int n = 6;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                vertices[z * (n + 1) + x] = new Vector3(x - 3, 0, z - 3);
        var indices = new List<int>();
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        return (vertices, indices.ToArray());
    }

    // A 4 m wide strip along a gentle curve, sections every 0.5 m, wound like the road builder's deck top.
    private static (Vector3[] Vertices, int[] Indices, Vector3[] Centers) Strip()
    {
        const int sections = 41;
        var vertices = new Vector3[sections * 2];
        var centers = new Vector3[sections];
        for (var i = 0; i < sections; i++)
        {
            var z = i * 0.5f;
            var c = new Vector3(3f * MathF.Sin(z * 0.15f), 0.4f * z * 0.1f, z);
            var tangent = Vector3.Normalize(new Vector3(0.45f * MathF.Cos(z * 0.15f), 0.04f, 1f));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            centers[i] = c;
            vertices[2 * i] = c - side * 2f;
            vertices[2 * i + 1] = c + side * 2f;
        }
        var indices = new List<int>();
        for (var i = 0; i < sections - 1; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            indices.AddRange([l0, l1, r0, r0, l1, r1]);
        }
        return (vertices, indices.ToArray(), centers);
    }

    public static TheoryData<bool, float> Sidedness() => new() { { false, 30f }, { true, 30f }, { false, float.PositiveInfinity }, { true, 1000f } };

    [Theory]
    [MemberData(nameof(Sidedness))]
    public void Grid_EveryPointHits_EdgesAndVerticesIncluded(bool doubleSided, float maxDistance)
    {
        using var s = new PhysicsScene();
        var (vertices, indices) = Grid();
        var mesh = s.Engine.CreateObject("grid").AddComponent<MeshCollider>();
        mesh.DoubleSided = doubleSided;
        mesh.SetMesh(vertices, indices);
        s.Steps(1);

        var misses = new List<string>();
        var all = new List<RaycastHit>();
        // Quarter-cell steps land on cell edges, diagonals and vertices as well as inside triangles.
        for (var z = -2.75f; z <= 2.76f; z += 0.25f)
            for (var x = -2.75f; x <= 2.76f; x += 0.25f)
            {
                var origin = new Vector3(x, 10f, z);
                if (!s.Physics.Raycast(origin, -Vector3.UnitY, out var hit, maxDistance)) { misses.Add($"({x}, {z})"); continue; }
                Assert.Equal(10f, hit.Distance, 3);
                Assert.Equal(0f, hit.Point.Y, 3);
                Assert.Equal(1f, hit.Normal.Y, 3);
                Assert.Equal(1, s.Physics.RaycastAll(origin, -Vector3.UnitY, all, maxDistance));
                Assert.Equal(10f, all[0].Distance, 3);
            }
        Assert.True(misses.Count == 0, $"{misses.Count} misses: {string.Join(" ", misses)}");

        // From below only the back faces of a double-sided mesh are there, on an edge as well.
        foreach (var under in new[] { new Vector3(0.5f, -5f, 0.3f), new Vector3(1f, -5f, 0f) })
        {
            Assert.Equal(doubleSided, s.Physics.Raycast(under, Vector3.UnitY, out var up, maxDistance));
            if (doubleSided) Assert.Equal(-1f, up.Normal.Y, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Sidedness))]
    public void Strip_EveryPointAlongTheRoadHits(bool doubleSided, float maxDistance)
    {
        using var s = new PhysicsScene();
        var (vertices, indices, centers) = Strip();
        var go = s.Engine.CreateObject("deck");
        go.Transform.Position = new Vector3(1f, 2f, -3f);
        var mesh = go.AddComponent<MeshCollider>();
        mesh.DoubleSided = doubleSided;
        mesh.SetMesh(vertices, indices);
        s.Steps(1);

        var misses = new List<string>();
        for (var i = 0; i < centers.Length - 1; i++)
        {
            var l0 = go.Transform.TransformPoint(vertices[2 * i]);
            var r0 = go.Transform.TransformPoint(vertices[2 * i + 1]);
            var l1 = go.Transform.TransformPoint(vertices[2 * i + 2]);
            var r1 = go.Transform.TransformPoint(vertices[2 * i + 3]);
            // Vertices, section edges, the diagonal, and points inside both triangles.
            Vector3[] points =
            [
                l0, r0, (l0 + r0) * 0.5f, (r0 + l1) * 0.5f, Vector3.Lerp(r0, l1, 0.25f), Vector3.Lerp(l0, r0, 0.25f),
                Vector3.Lerp((l0 + r0) * 0.5f, (l1 + r1) * 0.5f, 0.5f), (l0 + l1 + r0) / 3f, (r0 + l1 + r1) / 3f,
            ];
            for (var k = 0; k < points.Length; k++)
            {
                // The two outer corners are nudged inward so the ray is over the deck; the rest sit on shared edges as they fall.
                var q = k < 2 ? Vector3.Lerp(points[k], (l0 + r1) * 0.5f, 1e-3f) : points[k];
                var origin = new Vector3(q.X, q.Y + 8f, q.Z);
                if (!s.Physics.Raycast(origin, -Vector3.UnitY, out var hit, maxDistance)) { misses.Add($"section {i} {q}"); continue; }
                Assert.InRange(hit.Distance, 7.9f, 8.1f);
                Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal} at {q}");
            }
        }
        Assert.True(misses.Count == 0, $"{misses.Count} misses: {string.Join(" ", misses)}");
    }
}
