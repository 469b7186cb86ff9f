using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Raylib.Tests.Rendering;

/// <summary>The quality level's scene resolution: LOW draws the 3D scene smaller and stretches it over the window.</summary>
[Collection(WindowCollection.Name)]
public class RenderScaleTests
{
    [WindowFact]
    public void LowQuality_DrawsTheSceneAtItsScale_SoHardEdgesSoften_WhileThePictureStaysInPlace()
    {
        using var w = new WindowedScene(480, 640);
        var camera = w.AddCamera(new Vector3(0, 0, -6), Vector3.Zero, Color.Black);
        var cube = w.AddCube(Vector3.Zero, Color.White, 2.5f);
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var quality = w.Engine.Rendering.Quality;

        quality.SetQualityLevel(1);
        var ultra = w.Render();
        Assert.Equal((480, 640), w.Host.Scene.LastSceneSize);

        quality.SetQualityLevel(0);
        var low = w.Render(1);
        Assert.Equal((336, 448), w.Host.Scene.LastSceneSize);

        // Without multisampling a full-size edge is hard: every pixel is the cube or the background.
        Assert.True(InBetween(ultra) < 20, $"ULTRA has {InBetween(ultra)} blended pixels");
        // Stretched up, each slanted edge gets a band of blended pixels.
        Assert.True(InBetween(low) > 300, $"LOW has only {InBetween(low)} blended pixels");

        // The same picture otherwise: the cube's centre, the background and about the same white area.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.True(Screenshot.Near(low.At(centre), Color.White), "cube centre");
        Assert.True(Screenshot.Near(low[5, 5], Color.Black), "background");
        float white = Count(ultra, c => c.R > 0.5f), lowWhite = Count(low, c => c.R > 0.5f);
        Assert.InRange(lowWhite / white, 0.97f, 1.03f);

        quality.SetQualityLevel(1);
        var back = w.Render(1);
        Assert.Equal((480, 640), w.Host.Scene.LastSceneSize);
        Assert.True(InBetween(back) < 20, "ULTRA again is sharp again");
    }

    [WindowFact]
    public void ACameraDrawingIntoItsOwnTexture_KeepsThatTexturesSize_AtLowQuality()
    {
        using var w = new WindowedScene(480, 640);
        w.Engine.Rendering.Quality.SetQualityLevel(0);
        var target = new RenderTexture(64, 64);
        var offscreen = w.AddCamera(new Vector3(0, 0, -6), Vector3.Zero, new Color(0, 0, 1));
        offscreen.TargetTexture = target;
        w.AddCube(Vector3.Zero, Color.White, 2.5f);

        w.Render();

        // Nothing goes to the window, so no scaled buffer is used at all.
        Assert.Equal((480, 640), w.Host.Scene.LastSceneSize);
        Assert.Equal(64, w.Host.Textures.GetTarget(target).Texture.Width);
    }

    private static int InBetween(Screenshot s) => Count(s, c => c.R is > 0.1f and < 0.9f);

    private static int Count(Screenshot s, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (test(s[x, y])) n++;
        return n;
    }
}
