using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>One mesh drawn with one material at one place, as collected for a camera.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;

    /// <summary>Distance of the item's centre along the camera's forward axis, for ordering.</summary>
    public float Depth;
}
