using System.Numerics;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Combines the meshes below an object that never move relative to it into one mesh per material, layer and shadow
/// setting, so a prop of many parts costs one draw call per material. The combined meshes hang below the root (moving
/// the root moves them); the original renderers are switched off, so moving a part afterwards no longer shows.
/// </summary>
public static class StaticBatching
{
    /// <summary>Batches the active mesh renderers below <paramref name="root"/>; returns how many renderers were folded in.</summary>
    public static int Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var groups = new Dictionary<(Material Material, int Layer, ShadowCastingMode Cast, bool Receive), List<(MeshRenderer Renderer, Mesh Mesh)>>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.GameObject.Name.StartsWith(BatchPrefix, StringComparison.Ordinal)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.IndexCount == 0 || mesh.IsDynamic) continue;
            var key = (r.DrawMaterial, r.GameObject.Layer, r.ShadowCastingMode, r.ReceiveShadows);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add((r, mesh));
        }

        int folded = 0;
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            long vertices = 0;
            foreach (var (_, m) in list) vertices += m.VertexCount;
            if (vertices > MaxVertices)
            {
                EngineLog.Warning($"Static batch of '{root.Name}' ({key.Material.Name}) would hold {vertices} vertices; left unbatched.");
                continue;
            }
            var combined = Build(list, toRoot, $"{root.Name} batch ({key.Material.Name})");
            var holder = root.Engine.CreateObject($"{BatchPrefix}{key.Material.Name}", root.Transform);
            holder.Layer = key.Layer;
            holder.AddComponent<MeshFilter>().Mesh = combined;
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = key.Material;
            renderer.ShadowCastingMode = key.Cast;
            renderer.ReceiveShadows = key.Receive;
            foreach (var (r, _) in list) r.Enabled = false;
            folded += list.Count;
        }
        return folded;
    }

    /// <summary>Name prefix of the objects holding combined meshes.</summary>
    public const string BatchPrefix = "Static Batch: ";

    private const int MaxVertices = 1 << 20;

    private static Mesh Build(List<(MeshRenderer Renderer, Mesh Mesh)> parts, Matrix4x4 toRoot, string name)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyUvs = false, anyColors = false;
        foreach (var (_, m) in parts)
        {
            vertexCount += m.VertexCount;
            indexCount += m.IndexCount;
            anyUvs |= m.HasUvs;
            anyColors |= m.HasColors;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = anyUvs ? new Vector2[vertexCount] : null;
        var colors = anyColors ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        int v = 0, i = 0;
        foreach (var (r, m) in parts)
        {
            var toCombined = r.Transform.LocalToWorldMatrix * toRoot;
            // Normals go through the inverse transpose, so scaled parts keep their normals at right angles.
            var normalMatrix = Matrix4x4.Invert(toCombined, out var inverse) ? Matrix4x4.Transpose(inverse) : toCombined;
            var src = m.Vertices;
            var srcNormals = m.Normals;
            for (int k = 0; k < src.Length; k++)
            {
                positions[v + k] = Vector3.Transform(src[k], toCombined);
                if (!srcNormals.IsEmpty)
                {
                    var n = Vector3.TransformNormal(srcNormals[k], normalMatrix);
                    normals[v + k] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                }
            }
            if (uvs is not null && m.HasUvs) m.Uvs.CopyTo(uvs.AsSpan(v));
            if (colors is not null)
            {
                if (m.HasColors) m.Colors.CopyTo(colors.AsSpan(v));
                else colors.AsSpan(v, src.Length).Fill(Color.White);
            }
            var srcIndices = m.Indices;
            for (int k = 0; k < srcIndices.Length; k++) indices[i + k] = srcIndices[k] + v;
            v += src.Length;
            i += srcIndices.Length;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetIndices(indices);
        if (parts.TrueForAll(p => p.Mesh.HasNormals)) mesh.SetNormals(normals);
        else mesh.RecalculateNormals();
        if (uvs is not null) mesh.SetUvs(uvs);
        if (colors is not null) mesh.SetColors(colors);
        mesh.RecalculateBounds();
        return mesh;
    }
}
