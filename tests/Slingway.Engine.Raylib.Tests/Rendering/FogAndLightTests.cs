/*
 * Renders small scenes in a real window and compares single pixels with the colours that fog and
 * lighting should give. Each test builds a WindowedScene, takes a shot, changes one setting and
 * takes another, so the first shot proves that the objects are visible and the second shows the
 * setting's effect. Pixels are found by projecting world points through the scene's own camera.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class FogAndLightTests
{
    [WindowFact]
    public void LinearFog_ColoursFarThings_AndLeavesNearOnesAlone()
    {
        using var w = new WindowedScene();
        var camera = w.AddCamera(Vector3.Zero, Vector3.UnitZ, Color.Black);
        var near = new Vector3(-0.6f, 0, 5);
        var middle = new Vector3(0, 0, 35);
        // Scaling x by 16 along with the depth (5 to 80) puts the far cube as far right of centre
        // as the near one is left, 0.12 of its depth, so no cube hides another.
        var far = new Vector3(0.6f * 16, 0, 80);
        w.AddCube(near, Color.White, 0.5f);
        w.AddCube(middle, Color.White, 3f);
        w.AddCube(far, Color.White, 8f);

        var clear = w.Render();
        foreach (var p in new[] { near, middle, far })
            Assert.True(Screenshot.Near(clear.At(camera.WorldToScreenPoint(p)), Color.White), $"no fog at {p}");

        var settings = w.Engine.Rendering.RenderSettings;
        settings.Fog = true;
        // Red fog over white leaves the red channel at 1, so only green and blue show how much fog
        // was mixed in.
        settings.FogColor = new Color(1, 0, 0);
        settings.FogStartDistance = 10f;
        settings.FogEndDistance = 60f;
        var foggy = w.Render(1);
        Assert.True(Screenshot.Near(foggy.At(camera.WorldToScreenPoint(near)), Color.White), "near stays clear");
        // The middle cube's front face is 33.5 units away: (60 - 33.5) / 50 of its own colour is left.
        var m = foggy.At(camera.WorldToScreenPoint(middle));
        Assert.True(Screenshot.Near(m, new Color(1, 0.53f, 0.53f), 0.05f), $"middle {m}");
        Assert.True(Screenshot.Near(foggy.At(camera.WorldToScreenPoint(far)), new Color(1, 0, 0)), "far is all fog");
    }

    [WindowFact]
    public void DirectionalLight_BrightensTheFacesItShinesOn()
    {
        using var w = new WindowedScene();
        var camera = w.AddCamera(new Vector3(0, 0, -6), Vector3.Zero, Color.Black);
        w.Engine.Rendering.RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var cube = w.AddCube(Vector3.Zero, Color.White, 2f);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial!.Lit = true;
        var sunObject = w.Engine.CreateObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sunObject.Transform.LookAt(new Vector3(0, 0, 1));   // shining along +Z, onto the face the camera sees

        var lit = w.Render();
        // The cube is 2 wide, so z = -1 is the centre of the face towards the camera, which the
        // light meets head-on.
        var face = lit.At(camera.WorldToScreenPoint(new Vector3(0, 0, -1)));
        Assert.True(Screenshot.Near(face, Color.White), $"lit face {face}");
        sun.Enabled = false;
        var dark = w.Render(1);
        face = dark.At(camera.WorldToScreenPoint(new Vector3(0, 0, -1)));
        // With the sun off, only ambient 0.2 times the white material is left.
        Assert.True(Screenshot.Near(face, new Color(0.2f, 0.2f, 0.2f)), $"ambient only {face}");
    }
}
