namespace Slingway.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal override void Collect(RenderCollector collector, int viewIndex)
    {
        if (filter is null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
        var mesh = filter?.Mesh;
        if (mesh is null || mesh.IndexCount == 0) return;
        collector.Add(mesh, DrawMaterial, Transform.LocalToWorldMatrix, mesh.Bounds);
    }
}
