namespace Slingway.Engine.Rendering;

/// <summary>A dynamic mesh per camera view, for geometry that faces whichever camera draws it.</summary>
internal sealed class ViewMeshes(string name)
{
    private readonly List<Mesh> meshes = [];

    public Mesh Get(int viewIndex)
    {
        while (meshes.Count <= viewIndex) meshes.Add(new Mesh($"{name} view {meshes.Count}") { IsDynamic = true });
        return meshes[viewIndex];
    }
}
