/*
 * Converts an engine mesh into raylib's vertex arrays and keeps the matching GPU buffers up to
 * date. Sync runs before each draw and takes one of four paths: nothing changed, nothing to draw,
 * rewrite within the existing capacity, or release and rebuild. The native arrays stay allocated
 * after upload because the rewrite path refills them through Fill and sends them again through
 * UpdateBuffers. The counts in the native mesh say how much to draw, while the capacity fields say
 * how much is allocated.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Slingway.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>
/// The uploaded copy of one engine mesh. Static meshes upload once and again only when their version changes;
/// dynamic ones keep spare room and update their buffers in place. Raylib indexes with 16 bits, so larger meshes are
/// drawn as a plain triangle list.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// 65536 vertices use indices 0 to 65535, the full 16-bit range.
    /// </summary>
    private const int MaxIndexed = ushort.MaxValue + 1;
    private RlMesh native;
    private int vertexCapacity, indexCapacity;
    private int uploadedVersion = int.MinValue;
    private bool uploaded, indexed;

    /// <summary>Sweeps since the mesh was last drawn; the renderer frees meshes left undrawn.</summary>
    public int LastUsedSweep;

    public RlMesh Native => native;
    /// <summary>
    /// An indexed mesh can have vertices but no triangles, which also leaves nothing to draw.
    /// </summary>
    public bool IsEmpty => native.VertexCount == 0 || (indexed && native.TriangleCount == 0);

    public void Sync(EngineMesh mesh)
    {
        if (uploaded && uploadedVersion == mesh.Version) return;
        uploadedVersion = mesh.Version;

        bool wantIndexed = mesh.VertexCount <= MaxIndexed;
        // Without indices each triangle corner becomes its own vertex: 70000 vertices with 90000
        // indices upload as 90000 vertices.
        int vertices = wantIndexed ? mesh.VertexCount : mesh.IndexCount;
        int indices = wantIndexed ? mesh.IndexCount : 0;
        // Zero counts make IsEmpty true; buffers from an earlier upload stay allocated for later
        // reuse or release.
        if (vertices == 0) { native.VertexCount = 0; native.TriangleCount = 0; return; }

        // A switch between indexed and plain layout needs a rebuild even if the sizes fit, because
        // the index array exists in only one of them.
        if (uploaded && mesh.IsDynamic && indexed == wantIndexed && vertices <= vertexCapacity && indices <= indexCapacity)
        {
            Fill(mesh, wantIndexed);
            native.VertexCount = vertices;
            native.TriangleCount = wantIndexed ? indices / 3 : vertices / 3;
            UpdateBuffers(vertices, indices);
            return;
        }

        Release();
        int vCap = mesh.IsDynamic ? NextPow2(vertices) : vertices;
        int iCap = mesh.IsDynamic ? NextPow2(Math.Max(indices, 3)) : indices;
        if (wantIndexed && vCap > MaxIndexed) vCap = MaxIndexed;
        // UploadMesh sizes the GPU buffers from these counts, so they hold the capacity until the
        // upload is done and only then drop to the live counts. A dynamic mesh of 100 vertices
        // gets room for 128 and draws 100.
        native = new RlMesh { VertexCount = vCap, TriangleCount = wantIndexed ? iCap / 3 : vCap / 3 };
        native.Vertices = (float*)Alloc(vCap * 3 * sizeof(float));
        native.TexCoords = (float*)Alloc(vCap * 2 * sizeof(float));
        native.Normals = (float*)Alloc(vCap * 3 * sizeof(float));
        native.Colors = (byte*)Alloc(vCap * 4);
        // Raylib draws by index whenever this pointer is set, so it stays null for a plain
        // triangle list.
        if (wantIndexed) native.Indices = (ushort*)Alloc(Math.Max(iCap, 3) * sizeof(ushort));
        vertexCapacity = vCap;
        indexCapacity = wantIndexed ? iCap : 0;
        indexed = wantIndexed;
        Fill(mesh, wantIndexed);
        Raylib_cs.Raylib.UploadMesh(ref native, mesh.IsDynamic);
        native.VertexCount = vertices;
        native.TriangleCount = wantIndexed ? indices / 3 : vertices / 3;
        uploaded = true;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (!uploaded) return;
        native.VertexCount = vertexCapacity;
        // UnloadMesh frees the GPU buffers and the native arrays together, which is why Alloc
        // takes its memory from raylib.
        Raylib_cs.Raylib.UnloadMesh(native);
        native = default;
        uploaded = false;
    }

    private void UpdateBuffers(int vertices, int indices)
    {
        Raylib_cs.Raylib.UpdateMeshBuffer(native, RlMesh.VboIdIndexVertices, native.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(native, RlMesh.VboIdIndexTexCoords, native.TexCoords, vertices * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(native, RlMesh.VboIdIndexNormals, native.Normals, vertices * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(native, RlMesh.VboIdIndexColors, native.Colors, vertices * 4, 0);
        // Indices live in an element buffer, which UpdateMeshBuffer does not bind, so they go
        // through Rlgl.
        if (indexed && indices > 0)
            Rlgl.UpdateVertexBufferElements(native.VboId[RlMesh.VboIdIndexIndices], native.Indices, indices * sizeof(ushort), 0);
    }

    // Copies the engine mesh into the native arrays; missing attributes get neutral values.
    private void Fill(EngineMesh mesh, bool asIndexed)
    {
        var pos = mesh.Vertices;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        int count = asIndexed ? pos.Length : idx.Length;
        for (int k = 0; k < count; k++)
        {
            // In the plain layout k is the output corner and i the source vertex, so a vertex
            // shared by several triangles is copied once for each use.
            int i = asIndexed ? k : idx[k];
            Vector3 p = pos[i];
            native.Vertices[k * 3] = p.X; native.Vertices[k * 3 + 1] = p.Y; native.Vertices[k * 3 + 2] = p.Z;
            Vector3 n = nrm.IsEmpty ? Vector3.UnitY : nrm[i];
            native.Normals[k * 3] = n.X; native.Normals[k * 3 + 1] = n.Y; native.Normals[k * 3 + 2] = n.Z;
            Vector2 t = uv.IsEmpty ? Vector2.Zero : uv[i];
            native.TexCoords[k * 2] = t.X; native.TexCoords[k * 2 + 1] = t.Y;
            Color c = col.IsEmpty ? Color.White : col[i];
            native.Colors[k * 4] = ToByte(c.R); native.Colors[k * 4 + 1] = ToByte(c.G);
            native.Colors[k * 4 + 2] = ToByte(c.B); native.Colors[k * 4 + 3] = ToByte(c.A);
        }
        if (asIndexed)
            for (int k = 0; k < idx.Length; k++) native.Indices[k] = (ushort)idx[k];
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128; values outside 0 to 1 clamp to 0 or 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static void* Alloc(int bytes)
    {
        var p = Raylib_cs.Raylib.MemAlloc((uint)Math.Max(bytes, 4));
        // Zeroed because spare room beyond the live vertices is uploaded too.
        new Span<byte>(p, Math.Max(bytes, 4)).Clear();
        return p;
    }

    private static int NextPow2(int n)
    {
        // Capacities start at 64 and double: 10 gives 64, 65 gives 128.
        int p = 64;
        while (p < n) p <<= 1;
        return p;
    }
}
