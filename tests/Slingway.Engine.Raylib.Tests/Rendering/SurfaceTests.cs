/*
 * Renders small scenes in a real window and samples the picture to check how surfaces are drawn:
 * instanced transforms, back-face culling, and the cutout and transparent blend modes. Each test
 * builds its own scene, renders it, then reads either the middle pixel or the pixel a camera
 * computes for a world point. The materials created here are unlit, so a sampled pixel can be
 * compared directly with the material's colour.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class SurfaceTests
{
    [WindowFact]
    public void InstancedRuns_DrawEveryCopyWhereItsTransformPutsIt()
    {
        using var w = new WindowedScene();
        var camera = w.AddCamera(new Vector3(0, 6, -10), new Vector3(0, 0, 2), Color.Black);
        // The copies share this one material object and the same primitive; the single draw call
        // asserted below depends on that.
        var shared = new Material { Color = Color.Green, Lit = false };
        var spots = new[] { new Vector3(-3, 0, 0), new Vector3(-1, 1, 2), new Vector3(1, 0, 4), new Vector3(3, 2, 1), new Vector3(0, -1, 6), new Vector3(2, 1, -2) };
        foreach (var p in spots)
        {
            var go = w.Engine.CreateObject("copy");
            go.Transform.Position = p;
            // Yaw and pitch come from the position, so the copies differ in rotation too: (3, 2,
            // 1) turns by 3 radians and pitches by 0.1.
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(p.X, p.Z * 0.1f, 0f);
            go.Transform.LocalScale = new Vector3(0.6f, 0.3f, 0.6f);
            go.AddComponent<MeshFilter>().Primitive = "Cube";
            go.AddComponent<MeshRenderer>().SharedMaterial = shared;
        }
        var shot = w.Render();
        Assert.Equal(1, w.Host.Scene.LastDrawCalls);   // one instanced call for the run
        foreach (var p in spots)
            Assert.True(Screenshot.Near(shot.At(camera.WorldToScreenPoint(p)), Color.Green), $"copy at {p}: {shot.At(camera.WorldToScreenPoint(p))}");
        // Thin along y: just above a copy there is background, so the scale went through.
        var above = camera.WorldToScreenPoint(spots[0] + new Vector3(0, 0.45f, 0));
        // With a cube of side 1, the y scale of 0.3 puts the top at 0.15, while an unscaled one
        // would reach 0.5 and cover this point at 0.45.
        Assert.True(Screenshot.Near(shot.At(above), Color.Black), $"above the flattened copy {shot.At(above)}");
    }

    [WindowFact]
    public void BackFaces_AreCulled_UnlessTheMaterialIsDoubleSided()
    {
        using var w = new WindowedScene();
        var quad = w.Engine.CreateObject("quad");
        quad.AddComponent<MeshFilter>().Primitive = "Quad";   // faces −Z
        var material = new Material { Color = Color.Red, Lit = false };
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
        var front = w.AddCamera(new Vector3(0, 0, -3), Vector3.Zero, Color.Black);

        Assert.True(Screenshot.Near(w.Render()[240, 320], Color.Red), "seen from the front");
        front.Transform.Position = new Vector3(0, 0, 3);
        // Turning is needed as well as moving: with its old rotation the camera would face away
        // from the quad, and the black pixel would prove nothing about culling.
        front.Transform.LookAt(Vector3.Zero);
        Assert.True(Screenshot.Near(w.Render(1)[240, 320], Color.Black), "seen from behind: culled");
        material.DoubleSided = true;
        Assert.True(Screenshot.Near(w.Render(1)[240, 320], Color.Red), "double-sided");
    }

    [WindowFact]
    public void Cutout_DropsClearTexels_AndBlendedSurfacesShowWhatIsBehind()
    {
        using var w = new WindowedScene();
        var camera = w.AddCamera(new Vector3(0, 0, -4), Vector3.Zero, Color.Black);
        var halves = new PixelTexture(2, 1);
        halves.SetPixel(0, 0, Color.White);             // the texture's left half is opaque,
        halves.SetPixel(1, 0, Color.White.WithAlpha(0)); // its right half clear
        halves.Apply();
        var quad = w.Engine.CreateObject("cutout");
        quad.AddComponent<MeshFilter>().Primitive = "Quad";
        // A quad of side 1 now spans -1 to 1, so the samples at x = -0.5 and 0.5 fall mid-texel,
        // away from the seam.
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material { Lit = false, BlendMode = BlendMode.Cutout, MainTexture = halves, Color = Color.Blue };
        w.AddCube(new Vector3(0, 0, 5), Color.Red, 4f);   // a red wall behind
        var veil = w.Engine.CreateObject("veil");
        // Placed low so that it misses both upper samples, and to the right so that the view
        // through it passes the clear half and reaches the red wall.
        veil.Transform.Position = new Vector3(0.5f, -0.6f, -1);
        veil.AddComponent<MeshFilter>().Primitive = "Quad";
        veil.AddComponent<MeshRenderer>().SharedMaterial = new Material { Lit = false, BlendMode = BlendMode.Transparent, Color = new Color(0, 1, 0, 0.5f) };

        var shot = w.Render();
        // Texture u runs from the left of the picture to the right.
        var left = shot.At(camera.WorldToScreenPoint(new Vector3(-0.5f, 0.5f, 0)));
        var right = shot.At(camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 0)));
        Assert.True(Screenshot.Near(left, Color.Blue), $"opaque texels {left}");
        Assert.True(Screenshot.Near(right, Color.Red), $"cut texels show the wall {right}");
        var mixed = shot.At(camera.WorldToScreenPoint(new Vector3(0.5f, -0.6f, -1)));
        // Alpha 0.5 gives half of green (0, 1, 0) plus half of red (1, 0, 0), hence (0.5, 0.5, 0).
        Assert.True(Screenshot.Near(mixed, new Color(0.5f, 0.5f, 0f), 0.06f), $"half green over red {mixed}");
    }
}
