/*
 * Plays scripted mouse, touch and key input through InputSystem and checks what it reports frame
 * by frame. Most tests queue actions on the shared script, then call host.Step, which updates the
 * system and plays one more frame of the script. The queue must be filled before the steps, since
 * each expected row belongs to one frame. Two tests leave the shared fixture aside: one reads
 * input from a component on a second host, the other calls InputSystem.Update directly to measure
 * allocation.
 */
using System.Numerics;
using Slingway.Engine.Input;

namespace Slingway.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so input left in one test's queue
    /// can't reach another.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly ScriptedInputSource script = new();
    readonly InputSystem input;

    public InputSystemTests()
    {
        // Once added to the engine, the system is updated by host.Step; the tests that use this
        // fixture don't call Update themselves.
        input = host.Engine.AddSystem(new InputSystem(script));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Drag_GivesDownHeldUpAndPositionsPerFrame()
    {
        // The press takes a frame of its own, then each of the 3 moves covers a third of (60, 60),
        // which is (20, 20), and the release takes a last frame without motion. That makes five
        // scripted frames; the sixth row shows that Up lasts one frame and the position stays
        // where the drag ended.
        script.Drag(new Vector2(100, 200), new Vector2(160, 260), frames: 3);

        //            down   held   up     x    y    dx  dy
        var expected = new (bool, bool, bool, float, float, float, float)[]
        {
            (true,  true,  false, 100, 200, 0,  0),
            (false, true,  false, 120, 220, 20, 20),
            (false, true,  false, 140, 240, 20, 20),
            (false, true,  false, 160, 260, 20, 20),
            (false, false, true,  160, 260, 0,  0),
            (false, false, false, 160, 260, 0,  0),
        };
        for (int f = 0; f < expected.Length; f++)
        {
            host.Step();
            var actual = (input.PointerDown, input.PointerHeld, input.PointerUp,
                input.PointerPosition.X, input.PointerPosition.Y, input.PointerDelta.X, input.PointerDelta.Y);
            // The tuples are compared field by field and exactly, so the coordinates are chosen to
            // give whole numbers at each step.
            Assert.True(expected[f] == actual, $"frame {f}: expected {expected[f]}, got {actual}");
        }
        Assert.True(script.IsIdle);
    }

    [Fact]
    public void DragPath_SpacesMovesEvenlyByDistance()
    {
        // An L of length 100 + 100 over 4 moves: corners are passed at even distances.
        script.DragPath([new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100)], frames: 4);
        var seen = new List<Vector2>();
        // Six frames are the press, four moves of 200 / 4 = 50 units and the release, which
        // repeats the last position.
        for (int f = 0; f < 6; f++)
        {
            host.Step();
            seen.Add(input.PointerPosition);
        }
        Assert.Equal([new(0, 0), new(50, 0), new(100, 0), new(100, 50), new(100, 100), new(100, 100)], seen);
        Assert.True(input.PointerUp);
    }

    [Fact]
    public void ClickBetweenFrames_IsHeldForOneFrameThenUp_EvenWhenPressedAgainAtOnce()
    {
        var at = new Vector2(30, 40);
        var other = new Vector2(70, 80);
        // The click goes down and up within the first frame and the new press arrives in the
        // second. Wait keeps the button held through the third, and the release comes in the
        // fourth. The system must spread this out so that a frame never reports the end of one
        // press and the start of another together.
        script.Click(at).PressAt(other).Wait(1).Release();

        //            down   held   up     x   y
        var expected = new (bool, bool, bool, float, float)[]
        {
            (true,  true,  false, 30, 40),   // the quick click goes down...
            (false, false, true,  30, 40),   // ...and up, though the mouse is already held again
            (true,  true,  false, 70, 80),   // the new press begins a frame late, not merged into the click
            (false, false, true,  70, 80),
        };
        for (int f = 0; f < expected.Length; f++)
        {
            host.Step();
            var actual = (input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition.X, input.PointerPosition.Y);
            Assert.True(expected[f] == actual, $"frame {f}: expected {expected[f]}, got {actual}");
        }
    }

    [Fact]
    public void Tap_ReportsATouchThatBeginsThenEnds()
    {
        script.Tap(new Vector2(5, 6));

        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        Assert.True(input.PointerDown && input.PointerHeld);

        host.Step();
        // A touch that has ended is still listed for one frame with phase Ended, so that readers
        // can see it; the count falls to 0 on the frame after.
        Assert.Equal(new Touch(0, new Vector2(5, 6), Vector2.Zero, TouchPhase.Ended), input.GetTouch(0));
        Assert.True(input.PointerUp && !input.PointerHeld);

        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PointerDown || input.PointerHeld || input.PointerUp);
    }

    [Fact]
    public void SecondFinger_DoesNotTakeOverThePointer()
    {
        // Each action here takes one frame, so the six steps below match the six calls in order.
        // Wait(1) is the frame in which finger 1 is the sole finger left down.
        script.PressAt(new Vector2(10, 10), touchId: 0)
              .PressAt(new Vector2(50, 50), touchId: 1)
              .MoveTo(new Vector2(60, 50), touchId: 1)
              .Release(touchId: 0)
              .Wait(1)
              .PressAt(new Vector2(90, 90), touchId: 2);

        host.Step();   // finger 0 down: it is the pointer
        Assert.True(input.PointerDown);

        host.Step();   // finger 1 down
        Assert.False(input.PointerDown);
        Assert.Equal(2, input.TouchCount);
        // Finger 0 has no action in this frame, so it reports Stationary, and its place in the
        // list stays ahead of the finger that came later.
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        Assert.Equal(new Vector2(10, 10), input.PointerPosition);

        host.Step();   // finger 1 moves; the pointer does not
        Assert.Equal(new Touch(1, new Vector2(60, 50), new Vector2(10, 0), TouchPhase.Moved), input.GetTouch(1));
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        host.Step();   // finger 0 up
        Assert.True(input.PointerUp);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        host.Step();   // finger 1 still held, but it never becomes the pointer
        Assert.False(input.PointerHeld || input.PointerDown);
        Assert.Equal(1, input.TouchCount);

        host.Step();   // a new finger while none is the pointer becomes it
        Assert.True(input.PointerDown);
        Assert.Equal(new Vector2(90, 90), input.PointerPosition);
        // Fingers 1 and 2 are down; finger 0 left the list after its Ended frame.
        Assert.Equal(2, input.TouchCount);
    }

    [Fact]
    public void Keys_GoDownHeldAndUp()
    {
        // PressKey takes two frames, down and then up, so Escape fills rows 0 and 1. A goes down
        // in row 2, is held by the wait in row 3 and comes up in row 4. BackPressed follows Escape
        // and is true just on the frame it goes down.
        script.PressKey(Key.Escape).KeyDown(Key.A).Wait(1).KeyUp(Key.A);

        var rows = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            host.Step();
            rows.Add($"{input.BackPressed}/{input.GetKey(Key.Escape)}/{input.GetKeyUp(Key.Escape)} " +
                     $"{input.GetKeyDown(Key.A)}/{input.GetKey(Key.A)}/{input.GetKeyUp(Key.A)}");
        }
        Assert.Equal(
        [
            "True/True/False False/False/False",
            "False/False/True False/False/False",
            "False/False/False True/True/False",
            "False/False/False False/True/False",
            "False/False/False False/False/True",
        ], rows);
        Assert.False(input.GetKey(Key.None));
        // A key value outside the known range must answer false, not throw.
        Assert.False(input.GetKey((Key)9999));
    }

    [Fact]
    public void ComponentsSeeTheFramesInputInUpdate()
    {
        using var other = new HeadlessHost();
        var counter = other.Engine.CreateObject("counter").AddComponent<PointerCounter>();
        other.Engine.Input.Script!.Tap(new Vector2(1, 2)).Wait(2).Tap(new Vector2(3, 4));

        // Two taps of two frames each and a wait of two make 6 frames; the 2 idle frames left over
        // must add nothing to the counts.
        other.RunFrames(8);
        Assert.Equal(2, counter.Downs);
        Assert.Equal(2, counter.Ups);
        Assert.Equal(new Vector2(3, 4), counter.LastDownAt);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        var drag = new ScriptedInputSource();
        var system = new InputSystem(drag);
        // The script must outlast the measurement. Three presses and 7 moves go by in the 10
        // warm-up frames, and the 300 measured frames use the next 300 of the 400 moves, so all
        // three fingers are still down at the end.
        for (int i = 0; i < 3; i++) drag.PressAt(new Vector2(i, i), touchId: i);
        for (int f = 0; f < 400; f++) drag.MoveTo(new Vector2(f, 2 * f), touchId: 1);
        drag.PressKey(Key.Space);
        for (int f = 0; f < 10; f++) system.Update();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++) system.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, system.TouchCount);
    }

    sealed class PointerCounter : Component
    {
        public int Downs, Ups;
        public Vector2 LastDownAt;

        protected override void Update()
        {
            var input = Engine.Input;
            // Down lasts a single frame per press, so counting it once per Update counts presses
            // and not the frames they are held.
            if (input.PointerDown) { Downs++; LastDownAt = input.PointerPosition; }
            if (input.PointerUp) Ups++;
        }
    }
}
