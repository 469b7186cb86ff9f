/*
 * Steps the demo scene without a window at 60 frames a second and feeds it scripted input, to
 * check that the ball bounces within the road and that a tap on the button changes its colour.
 */
using System.Numerics;
using Slingway.Desktop.Demo;
using Slingway.Engine.Input;
using Slingway.Engine.UI;
using Slingway.Engine;

namespace Slingway.Desktop.Tests.Demo;

public class DemoSceneTests
{
    [Fact]
    public void TheBallKeepsBouncingOnTheRoad_AndTappingTheButtonRecoloursIt()
    {
        using var host = new HeadlessHost(frameDelta: 1.0 / 60.0);
        var script = new ScriptedInputSource();
        host.Engine.Input.Source = script;
        var scene = DemoScene.Build(host.Engine);

        float lowest = float.MaxValue;
        // 360 frames of 1/60 s make the 6 seconds named in the failure message; the lowest height
        // is sampled after every step.
        for (int i = 0; i < 360; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, scene.Ball.Transform.Position.Y);
        }
        Assert.True(scene.Bouncer.Bounces >= 3, $"{scene.Bouncer.Bounces} bounces in 6 s");
        Assert.InRange(lowest, 0.5f, 0.8f);   // rests on the road top, never sinks through it
        Assert.InRange(scene.Ball.Transform.Position.X, -2.5f, 2.5f);

        var before = scene.BallMaterial.Color;
        var box = scene.Button.GetComponent<RectTransform>()!.GetWindowRect(host.Engine.Screen.Height);
        script.Tap(new Vector2(box.XMin + box.Width / 2, box.YMin + box.Height / 2));
        // The tap is only queued on the script, so the engine needs a few frames to read it before
        // the colour is compared.
        host.RunFrames(4);
        Assert.NotEqual(before, scene.BallMaterial.Color);
        Assert.Equal(scene.BallColor, scene.BallMaterial.Color);
    }
}
