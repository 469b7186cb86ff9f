/*
 * Sorts one camera's draw items into the opaque and blended lists of a RenderView. RenderingSystem
 * calls Begin for each view, which sets the camera axes and frustum planes that Add relies on;
 * renderers then add their items. Ordering the lists is left to RenderingSystem, which also sums
 * Culled after each view.
 */
using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>Fills one view: drops items outside the camera's frustum and files the rest as opaque or blended.</summary>
internal sealed class RenderCollector
{
    private readonly Vector4[] planes = new Vector4[6];
    private RenderView view = null!;

    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; }
    public Vector3 CameraUp { get; private set; }
    public Vector3 CameraRight { get; private set; }
    public int Culled { get; private set; }

    /// <summary>
    /// Must run before Add. It does not empty the target's lists; RenderFrame.Reset does that.
    /// </summary>
    public void Begin(RenderView target, Vector3 position, Quaternion rotation, Matrix4x4 viewProjection)
    {
        view = target;
        CameraPosition = position;
        CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        var m = viewProjection;
        // Points are row vectors, so each clip coordinate is a dot product with a matrix column.
        // The planes below state −w ≤ x ≤ w, −w ≤ y ≤ w and 0 ≤ z ≤ w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c3; planes[5] = c4 - c3;
        Culled = 0;
    }

    public bool IsVisible(in Bounds world)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            // How far the box reaches towards the inner side. For the plane x ≥ −5 and extent 2, a
            // centre at −6 gives −6 + 5 + 2 = 1 and stays; −8 gives −1 and is dropped. The planes
            // need no normalising, as only the sign counts.
            float reach = Vector3.Dot(Vector3.Abs(n), world.Extents);
            if (Vector3.Dot(n, world.Center) + p.W + reach < 0f) return false;
        }
        return true;
    }

    /// <summary>Adds a mesh placed by <paramref name="world"/>; <paramref name="localBounds"/> are the mesh's own.</summary>
    public void Add(Mesh mesh, Material material, in Matrix4x4 world, in Bounds localBounds)
    {
        var wb = localBounds.Transformed(world);
        if (!IsVisible(wb)) { Culled++; return; }
        // Depth is measured along the view direction from the centre of the world bounds, not as
        // straight distance.
        var item = new DrawItem { Mesh = mesh, Material = material, World = world, Depth = Vector3.Dot(wb.Center - CameraPosition, CameraForward) };
        if (material.BlendMode is BlendMode.Transparent or BlendMode.Additive) view.Blended.Add(item);
        else view.Opaque.Add(item);
    }

    /// <summary>Adds geometry already in world space (ribbons, particles).</summary>
    public void AddWorld(Mesh mesh, Material material) => Add(mesh, material, Matrix4x4.Identity, mesh.Bounds);
}
