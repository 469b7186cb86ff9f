/*
 * Checks the geometry of the built-in shapes from their vertex data alone. Closed shapes are
 * tested for outward winding and enclosed volume, while every listed shape is tested for normals,
 * UVs, index range, size and centring. Flat shapes enclose nothing, so their facing is checked
 * separately. A new shape needs adding to the data lists and, if closed, to the volume table.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class PrimitiveMeshesTests
{
    /// <summary>
    /// Plane and Quad are left out because their triangles lie in a plane through the origin, where
    /// the outward test below gives zero and would fail.
    /// </summary>
    public static TheoryData<PrimitiveType> Closed => new() { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone };
    public static TheoryData<PrimitiveType> All => new() { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone, PrimitiveType.Plane, PrimitiveType.Quad };

    [Theory]
    [MemberData(nameof(Closed))]
    public void ClosedShapes_FaceOutward_AndEncloseTheirVolume(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Create(type);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float volume = 0f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // The cross product follows the winding order, so swapping two indices of a triangle
            // flips its sign.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Every triangle of a convex shape centred on the origin faces away from the centre.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type}: triangle {t / 3} faces inwards");
            // Signed volume of the tetrahedron from the origin to this triangle. Over a closed
            // surface these add up to the enclosed volume, so a missing or doubled triangle shows
            // as a wrong total.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        // The radius is 0.5 throughout, so r² is 0.25 and r³ is 0.125. The cylinder is 2 high,
        // about 1.571; the capsule is a 1-high cylinder plus one sphere, about 1.309; the cone is
        // 1 high, about 0.262. A shape without an entry expects 0 and so fails.
        float expected = type switch
        {
            PrimitiveType.Cube => 1f,
            PrimitiveType.Sphere => 4f / 3f * MathF.PI * 0.125f,
            PrimitiveType.Cylinder => MathF.PI * 0.25f * 2f,
            PrimitiveType.Capsule => MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f,
            PrimitiveType.Cone => MathF.PI * 0.25f / 3f,
            _ => 0f,
        };
        // Faceted approximations fall a few per cent short of the smooth volume.
        Assert.InRange(volume, expected * 0.95f, expected * 1.0001f);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Shapes_HaveUnitNormals_UvsInRange_AndValidIndices(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Create(type);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        // The tolerance covers float rounding in normals built from sines and square roots.
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var uv in mesh.Uvs) { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); }
        // The largest valid index is one below the vertex count.
        foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);
    }

    /// <summary>
    /// Sizes are full extents, not half: the capsule is 2 high including its caps. A zero marks the
    /// axis along which a flat shape has no thickness.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Shapes_HaveTheirDefaultSizes_CentredOnTheOrigin(PrimitiveType type, float x, float y, float z)
    {
        var b = PrimitiveMeshes.Create(type).Bounds;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), b.Size) < 1e-4f, $"{type} size {b.Size}");
        Assert.True(b.Center.Length() < 1e-4f, $"{type} centre {b.Center}");
    }

    [Fact]
    public void FlatShapes_FaceTheirDocumentedSide()
    {
        // Only the first triangle is measured, which stands for the whole shape when it is flat
        // and evenly wound.
        static Vector3 FaceNormal(Mesh m)
        {
            var v = m.Vertices; var i = m.Indices;
            return Vector3.Normalize(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]));
        }
        Assert.True(Vector3.Dot(FaceNormal(PrimitiveMeshes.Plane()), Vector3.UnitY) > 0.999f);
        var quad = PrimitiveMeshes.Quad();
        // The quad faces -Z, towards a viewer who looks along +Z.
        Assert.True(Vector3.Dot(FaceNormal(quad), -Vector3.UnitZ) > 0.999f);
        // Seen from the front (looking down +Z, +X on the right) the image's top-left corner is at −X, +Y.
        int topLeft = quad.Uvs.IndexOf(Vector2.Zero);
        // UV (0,0) is the image's top-left, since V runs downwards; a mirrored or upside-down quad
        // would put it at another corner.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0f), quad.Vertices[topLeft]);
    }
}
