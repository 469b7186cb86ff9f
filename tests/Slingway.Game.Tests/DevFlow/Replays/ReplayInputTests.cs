/*
 * Proves that recorded input, fed back to a second engine, reproduces what the game saw. A
 * scripted source drives one headless host while InputRecorder notes the changes; these go through
 * a file into a ReplayInputSource on a new host, and the two lists of observed frames must be
 * equal. A second test checks that screen sizes are kept with the frame they took effect in.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Game.DevFlow.Replays;

namespace Slingway.Game.Tests.DevFlow.Replays;

/// <summary>Input written down frame by frame and played back gives the input system the very same frames.</summary>
public sealed class ReplayInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own registry
    /// scope, closed in Dispose.
    /// </summary>
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// A record struct compares by value, which lets two lists of frames be checked with a single
    /// Assert.Equal.
    /// </summary>
    private readonly record struct Seen(bool Down, bool Held, bool Up, Vector2 Position, int Touches, bool Escape, bool Space);

    private static Seen Look(InputSystem input) => new(input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition, input.TouchCount, input.GetKey(Key.Escape), input.GetKeyDown(Key.Space));

    [Fact]
    public void ARecordedGame_PlaysBackFrameForFrame_ThroughAFile()
    {
        const int frames = 40;
        var recordedFrames = new List<Seen>();
        var host = new HeadlessHost();
        var script = new ScriptedInputSource();
        // The script and the recorder are both in place before the first Step, so frame 0 is part
        // of the recording.
        host.Engine.Input.Source = script;
        var recorder = InputRecorder.Install(host.Engine);
        script.HoverAt(new Vector2(5, 5)).Wait(2)
            .Drag(new Vector2(100, 200), new Vector2(140, 260), 5)
            .Wait(3).Click(new Vector2(300, 30))          // down and up between two frames
            .KeyDown(Key.Escape).Wait(2).KeyUp(Key.Escape).PressKey(Key.Space)
            .PressAt(new Vector2(10, 10)).PressAt(new Vector2(50, 50), touchId: 1).Wait(2).Release(1).Release();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            recordedFrames.Add(Look(host.Engine.Input));
        }
        // The recorder is read after its host is gone, so its changes must outlive the engine.
        host.Dispose();
        Assert.Equal(frames, recorder.Frames);
        // Only changes are kept: fewer entries than frames.
        Assert.InRange(recorder.Changes.Count, 10, frames - 5);

        var path = Path.Combine(Path.GetTempPath(), $"slingway-replay-{Guid.NewGuid():N}.json");
        try
        {
            new ReplayFile { ContentHash = "abc", Frames = frames, Input = recorder.Changes.ToList(), Stored = new() { ["k"] = "i:1" } }.Save(path);
            var loaded = ReplayFile.Load(path, out var problem);
            Assert.True(loaded is not null, problem);
            Assert.Equal("i:1", loaded.Stored["k"]);

            using var replay = new HeadlessHost();
            replay.Engine.Input.Source = new ReplayInputSource(loaded.Input);
            var played = new List<Seen>();
            for (int i = 0; i < frames; i++)
            {
                replay.Step();
                played.Add(Look(replay.Engine.Input));
            }
            Assert.Equal(recordedFrames, played);
            // The script did something in those frames: a press, the click, a held key.
            Assert.Contains(recordedFrames, s => s.Down && s.Position == new Vector2(300, 30));
            Assert.Contains(recordedFrames, s => s.Escape);
            Assert.Contains(recordedFrames, s => s.Touches == 2);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AWindowResize_IsRecordedAtItsFrame()
    {
        using var host = new HeadlessHost();
        var recorder = InputRecorder.Install(host.Engine);
        host.Step();
        host.Engine.Screen.SetSize(1280, 720);
        host.Step();
        host.Step();
        Assert.Equal([720, 1280], recorder.Changes[0].Screen!);
        // The single Step before SetSize was frame 0, so the new size belongs to frame 1. Sizes
        // are stored as width, then height.
        var resize = Assert.Single(recorder.Changes, c => c.Frame == 1);
        Assert.Equal([1280, 720], resize.Screen!);
        var source = new ReplayInputSource(recorder.Changes);
        Assert.Equal([1280, 720], source.ScreenAt(1)!);
    }
}
