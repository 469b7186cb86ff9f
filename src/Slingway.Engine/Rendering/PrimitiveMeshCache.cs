namespace Slingway.Engine.Rendering;

/// <summary>One shared mesh per primitive kind, so a thousand cubes upload one cube. Never change these meshes.</summary>
internal static class PrimitiveMeshCache
{
    private static readonly Lazy<Mesh>[] Meshes =
        Enum.GetValues<PrimitiveType>().Select(t => new Lazy<Mesh>(() => PrimitiveMeshes.Create(t))).ToArray();

    public static Mesh Get(PrimitiveType type) => Meshes[(int)type].Value;
}
