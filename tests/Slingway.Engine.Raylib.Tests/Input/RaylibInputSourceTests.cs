using System.Diagnostics;
using System.Numerics;
using Slingway.Engine.Input;
using Slingway.Engine.Raylib.Input;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Engine.Raylib.Tests.Input;

/// <summary>Real X input into a real window: xdotool moves, presses and types, the game's frames see it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibInputSourceTests
{
    const string Xdotool = XdotoolFactAttribute.Xdotool;

    sealed class Recorder : Component
    {
        public readonly List<(bool Down, bool Held, bool Up, Vector2 At, bool Back)> Frames = new();

        protected override void Update()
        {
            var input = Engine.Input;
            Frames.Add((input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition, input.BackPressed));
        }
    }

    [XdotoolFact]
    public void MouseDragAndBackKey_ReachTheGame()
    {
        var title = "slingway-input-" + Guid.NewGuid().ToString("N")[..8];
        using var host = RaylibHost.TryCreate(new RaylibHostOptions
        {
            Width = 400, Height = 500, Title = title, Resizable = false, Msaa = false, FixedFrameTime = 1.0 / 60.0,
        }, out var error) ?? throw new InvalidOperationException(error);
        var input = host.Engine.Input;
        Assert.IsType<RaylibInputSource>(input.Source);
        var recorder = host.Engine.CreateObject("recorder").AddComponent<Recorder>();
        host.Run(3);
        var window = FindWindow(title);

        X("mousemove", "--window", window, "100", "200");
        RunUntil(host, () => input.PointerPosition == new Vector2(100, 200), "the hovering mouse");
        Assert.False(input.PointerHeld);

        int mark = recorder.Frames.Count;
        X("mousedown", "1");
        RunUntil(host, () => input.PointerHeld, "the press");
        X("mousemove", "--window", window, "150", "260");
        RunUntil(host, () => input.PointerPosition == new Vector2(150, 260), "the drag");
        X("mouseup", "1");
        RunUntil(host, () => !input.PointerHeld, "the release");
        host.Run(2);

        var drag = recorder.Frames.Skip(mark).ToList();
        var down = Assert.Single(drag, f => f.Down);
        Assert.Equal(new Vector2(100, 200), down.At);
        Assert.True(down.Held);
        var up = Assert.Single(drag, f => f.Up);
        Assert.Equal(new Vector2(150, 260), up.At);
        Assert.False(up.Held);
        int downAt = drag.IndexOf(down), upAt = drag.IndexOf(up);
        Assert.True(downAt < upAt);
        Assert.All(drag.Skip(downAt).Take(upAt - downAt), f => Assert.True(f.Held));
        Assert.Contains(drag, f => f.Held && f.At == new Vector2(150, 260));

        // Escape is the back key: the game sees it once per press and the window stays open.
        mark = recorder.Frames.Count;
        X("keydown", "Escape");
        RunUntil(host, () => input.GetKey(Key.Escape), "the back key");
        X("keyup", "Escape");
        RunUntil(host, () => !input.GetKey(Key.Escape), "the back key's release");
        Assert.Single(recorder.Frames.Skip(mark), f => f.Back);
        Assert.False(host.Engine.QuitRequested);
    }

    [XdotoolFact]
    public void QuickClicks_WhosePressAndReleaseFallBetweenTwoFrames_ClickAButton()
    {
        var title = "slingway-click-" + Guid.NewGuid().ToString("N")[..8];
        // A real clock at 5 frames a second: each frame is 200 ms, and a click lasts 50 ms of it, so it almost always
        // falls in the frame's wait, where raylib alone would have missed it. A click is lost for good only when the
        // game reads no events for its whole length (press and release then come in one read): 50 ms outlasts the
        // stalls a machine busy with other test processes gave the 8 ms and 20 ms clicks tried before.
        using var host = RaylibHost.TryCreate(new RaylibHostOptions
        {
            Width = 400, Height = 500, Title = title, Resizable = false, Msaa = false,
        }, out var error) ?? throw new InvalidOperationException(error);
        var engine = host.Engine;
        engine.Rendering.Quality.TargetFrameRate = 5;
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var face = engine.CreateObject("Button", canvas.Transform);
        face.AddComponent<RectTransform>().Stretch();
        face.AddComponent<Image>();
        int clicks = 0;
        face.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Run(3);
        var window = FindWindow(title);
        X("mousemove", "--window", window, "200", "250");
        host.Run(3);

        const int Clicks = 6;
        for (int i = 0; i < Clicks; i++)
        {
            using var clicking = Start("mousedown", "1", "sleep", "0.05", "mouseup", "1");
            var watch = Stopwatch.StartNew();
            while (!clicking.HasExited)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "xdotool did not finish");
                Assert.True(host.RunFrame(), "the window closed");
            }
            host.Run(3);
        }

        Assert.Equal(Clicks, clicks);
    }

    static void RunUntil(RaylibHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"the game never saw {what}");
            Assert.True(host.RunFrame(), "the window closed");
        }
    }

    static string FindWindow(string title)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var (code, output) = X("search", "--name", "^" + title + "$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"no window titled {title}");
            Thread.Sleep(50);
        }
    }

    static (int Code, string Output) X(params string[] args)
    {
        using var p = Start(args);
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    // Runs xdotool without waiting, so the game's frames go on while it acts.
    static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
