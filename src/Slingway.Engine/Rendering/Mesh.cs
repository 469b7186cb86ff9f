using System.Numerics;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, vertex colours and a triangle list.
/// Front faces wind counter-clockwise seen from outside; uv (0, 0) is the top-left of an image.
/// Every change bumps <see cref="Version"/> so a renderer knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private static int nextSortId;

    /// <summary>Stable per-instance number used to group draws.</summary>
    internal readonly int SortId = Interlocked.Increment(ref nextSortId);

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] indices = [];
    private int vertexCount;
    private int indexCount;
    private bool hasNormals, hasUvs, hasColors;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Rises on every change; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Hint that the mesh changes often, so a renderer keeps it in updatable buffers.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;
    public int TriangleCount => indexCount / 3;
    public Bounds Bounds { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> Normals => hasNormals ? normals.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<Vector2> Uvs => hasUvs ? uvs.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<Color> Colors => hasColors ? colors.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public bool HasNormals => hasNormals;
    public bool HasUvs => hasUvs;
    public bool HasColors => hasColors;

    /// <summary>Replaces the positions. Normals, uvs and colours of another length are dropped.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        EnsureVertexCapacity(source.Length);
        source.CopyTo(vertices);
        if (source.Length != vertexCount) { hasNormals = hasUvs = hasColors = false; }
        vertexCount = source.Length;
        RecalculateBounds();
        Changed();
    }

    public void SetNormals(ReadOnlySpan<Vector3> source)
    {
        if (!Matches(source.Length, "normals")) return;
        source.CopyTo(normals);
        hasNormals = source.Length > 0;
        Changed();
    }

    public void SetUvs(ReadOnlySpan<Vector2> source)
    {
        if (!Matches(source.Length, "uvs")) return;
        source.CopyTo(uvs);
        hasUvs = source.Length > 0;
        Changed();
    }

    public void SetColors(ReadOnlySpan<Color> source)
    {
        if (!Matches(source.Length, "colours")) return;
        source.CopyTo(colors);
        hasColors = source.Length > 0;
        Changed();
    }

    /// <summary>Replaces the triangle list; a list that is not whole triangles or points past the vertices is refused.</summary>
    public void SetIndices(ReadOnlySpan<int> source)
    {
        if (source.Length % 3 != 0)
        {
            EngineLog.Error($"Mesh '{Name}': {source.Length} indices is not a whole number of triangles; indices left unchanged.");
            return;
        }
        foreach (var i in source)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                EngineLog.Error($"Mesh '{Name}': index {i} is outside the {vertexCount} vertices; indices left unchanged.");
                return;
            }
        }
        if (indices.Length < source.Length) indices = new int[source.Length];
        source.CopyTo(indices);
        indexCount = source.Length;
        Changed();
    }

    public void Clear()
    {
        vertexCount = indexCount = 0;
        hasNormals = hasUvs = hasColors = false;
        Bounds = default;
        Changed();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        EnsureVertexCapacity(vertexCount);
        Array.Clear(normals, 0, vertexCount);
        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < vertexCount; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        hasNormals = vertexCount > 0;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    // Builders in this assembly write straight into the buffers to rebuild dynamic geometry without allocating.
    internal void BeginWrite(int vertexCapacity, int indexCapacity)
    {
        EnsureVertexCapacity(vertexCapacity);
        if (indices.Length < indexCapacity) Array.Resize(ref indices, Grow(indices.Length, indexCapacity));
    }

    internal Span<Vector3> WritableVertices => vertices;
    internal Span<Vector3> WritableNormals => normals;
    internal Span<Vector2> WritableUvs => uvs;
    internal Span<Color> WritableColors => colors;
    internal Span<int> WritableIndices => indices;

    internal void EndWrite(int newVertexCount, int newIndexCount, bool withNormals, bool withUvs, bool withColors, Bounds bounds)
    {
        vertexCount = newVertexCount;
        indexCount = newIndexCount;
        hasNormals = withNormals;
        hasUvs = withUvs;
        hasColors = withColors;
        Bounds = bounds;
        Changed();
    }

    private bool Matches(int length, string what)
    {
        if (length == 0 || length == vertexCount) return true;
        EngineLog.Error($"Mesh '{Name}': {length} {what} for {vertexCount} vertices; {what} left unchanged.");
        return false;
    }

    private void EnsureVertexCapacity(int n)
    {
        if (vertices.Length >= n) return;
        int size = Grow(vertices.Length, n);
        Array.Resize(ref vertices, size);
        Array.Resize(ref normals, size);
        Array.Resize(ref uvs, size);
        Array.Resize(ref colors, size);
    }

    private static int Grow(int current, int needed) => Math.Max(needed, current * 2);

    private void Changed() => Version++;
}
