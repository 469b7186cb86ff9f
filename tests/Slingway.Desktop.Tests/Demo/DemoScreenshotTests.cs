/*
 * Runs the executable's demo as a child process and checks the size and colours of the picture it
 * saves. To find the ball, road and grass in it, the test builds the same scene headless, runs it
 * for as many frames and lets its camera turn world points into pixels. The moving ball is found
 * only if both runs advance it alike.
 */
using System.Numerics;
using Slingway.Desktop.Demo;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Rendering;
using Slingway.Engine;

namespace Slingway.Desktop.Tests.Demo;

[Collection(WindowCollection.Name)]
public sealed class DemoScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-demo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Screenshot_ShowsSkyRoadAndBall_WhereTheSceneHasThem()
    {
        const int frames = 75;
        // The test does not create the "sub" folder, so the run passes only if the executable
        // makes missing folders itself.
        var file = Path.Combine(folder, "sub", "demo.png");
        var (code, _, stderr) = DesktopProcess.Run(["--demo", "--frames", $"{frames}", "--screenshot", file]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var shot = Screenshot.Load(file);
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColors() > 200, "the picture is nearly blank");

        // The same scene run headless for the same frames says where things are.
        using var headless = new HeadlessHost(frameDelta: 1.0 / 60.0);
        var scene = DemoScene.Build(headless.Engine);
        headless.RunFrames(frames);
        var camera = scene.Camera;

        Assert.True(Screenshot.Near(shot[360, 10], DemoScene.Sky), $"sky {shot[360, 10]}");

        var ball = shot.At(camera.WorldToScreenPoint(scene.Ball.Transform.Position));
        // Comparing red with the other channels allows for shading: at a red of 0.5, green and
        // blue must both stay below 0.2.
        Assert.True(ball.R > 0.35f && ball.R > 2.5f * ball.G && ball.R > 2.5f * ball.B, $"ball {ball}");

        var roadPoint = new Vector3(1.4f, 0f, 18f);
        var road = shot.At(camera.WorldToScreenPoint(roadPoint));
        // Nearly equal channels mean grey, and the limits on green keep out both black and bright
        // surfaces.
        Assert.True(MathF.Abs(road.R - road.G) < 0.06f && MathF.Abs(road.G - road.B) < 0.08f && road.G is > 0.1f and < 0.5f, $"road {road}");
        var grass = shot.At(camera.WorldToScreenPoint(new Vector3(-9f, 0f, 14f)));
        Assert.True(grass.G > grass.R + 0.1f && grass.G > grass.B + 0.1f, $"grass {grass}");

        // Far down the road the fog has taken over: nearly the sky colour.
        var distant = shot.At(camera.WorldToScreenPoint(new Vector3(1.4f, 0f, 150f)));
        Assert.True(Screenshot.Near(distant, DemoScene.Sky, 0.06f), $"distant road {distant}");
    }

    [WindowFact]
    public void Size_SetsTheWindowAndScreenshotSize()
    {
        var file = Path.Combine(folder, "small.png");
        // The size is half the default each way, so a run that ignored the option would save 720
        // by 1280 and fail.
        var (code, _, stderr) = DesktopProcess.Run(["--demo", "--size", "360x640", "--frames", "3", "--screenshot", file]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var shot = Screenshot.Load(file);
        Assert.Equal((360, 640), (shot.Width, shot.Height));
    }
}
