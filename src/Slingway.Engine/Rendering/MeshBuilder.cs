using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>Collects vertices and triangles while a mesh is generated or parsed.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        colors.Add(color);
        return Add(position, normal, uv);
    }

    /// <summary>Adds a triangle wound so its front faces the side its vertex normals point to; slivers are skipped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var expected = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, expected) < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Adds a triangle exactly as given (used for parsed files, whose winding is authored).</summary>
    public void TriangleAsIs(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name, bool recalculateNormals = false)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetIndices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
        if (recalculateNormals) mesh.RecalculateNormals();
        else mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        if (colors.Count == positions.Count) mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        return mesh;
    }
}
