using System.Numerics;

namespace Slingway.Engine.Input;

/// <summary>
/// The frame's input, sampled once at the start of each frame from an <see cref="IInputSource"/> so every
/// component sees the same state. The pointer is the first contact that went down while none was held (the
/// mouse's left button on a desktop); it stays the pointer until lifted. Positions are window pixels with the
/// origin at the top left. A contact that went down and came up between two frames is seen held for one frame
/// and up in the next, so a click quicker than a frame is still a press and a release.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    const int MaxTouches = InputSample.MaxContacts * 2;   // held contacts plus those that ended this frame

    readonly InputSample sample = new();
    readonly Touch[] touches = new Touch[MaxTouches];
    readonly Touch[] previous = new Touch[MaxTouches];
    // A contact that went down and up between two frames is held for one frame and ends in the next.
    readonly bool[] liftNext = new bool[MaxTouches];
    readonly bool[] liftBefore = new bool[MaxTouches];
    readonly bool[] keysNow = new bool[InputSample.KeyCount];
    readonly bool[] keysBefore = new bool[InputSample.KeyCount];
    int touchCount;
    int previousCount;
    int pointerId = -1;
    bool pointerEnded;
    IInputSource source;

    public InputSystem(IInputSource? source = null)
    {
        this.source = source ?? new ScriptedInputSource();
    }

    /// <summary>Input runs before everything else in the frame.</summary>
    public override int Order => -1000;

    public IInputSource Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Sees each frame's sample right after the source filled it (a replay recorder); none by default.</summary>
    public Action<InputSample>? SampleObserver { get; set; }

    /// <summary>The source as a script, when it is one (headless games and tests).</summary>
    public ScriptedInputSource? Script => Source as ScriptedInputSource;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held (true in the frame it went down, false in the frame it came up).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer came up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Where the pointer is, or was last seen.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the last frame; zero in the frame it went down.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Contacts of this frame, including those that ended in it.</summary>
    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    public bool GetKey(Key key) => Valid(key) && keysNow[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && keysNow[(int)key] && !keysBefore[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && !keysNow[(int)key] && keysBefore[(int)key];

    /// <summary>The back key went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    protected override void FrameStart() => Update();

    /// <summary>Samples the source and works out this frame's state (the frame loop calls this).</summary>
    internal void Update()
    {
        sample.Clear();
        Source.Sample(sample);
        SampleObserver?.Invoke(sample);

        Array.Copy(keysNow, keysBefore, keysNow.Length);
        for (int k = 1; k < keysNow.Length; k++) keysNow[k] = sample.IsKeyHeld((Key)k);

        Array.Copy(touches, previous, touchCount);
        Array.Copy(liftNext, liftBefore, touchCount);
        previousCount = touchCount;
        touchCount = 0;

        // Contacts held before keep their order; those gone this frame are reported once as ended.
        for (int i = 0; i < previousCount; i++)
        {
            var before = previous[i];
            if (before.Phase == TouchPhase.Ended) continue;
            liftNext[touchCount] = false;
            int at = liftBefore[i] ? -1 : FindContact(before.Id);
            if (at < 0)
            {
                touches[touchCount++] = before with { Delta = Vector2.Zero, Phase = TouchPhase.Ended };
                continue;
            }
            var pos = sample.GetContactPosition(at);
            var delta = pos - before.Position;
            var phase = sample.IsContactLifted(at) ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[touchCount++] = new Touch(before.Id, pos, delta, phase);
        }
        int heldBefore = touchCount;
        for (int c = 0; c < sample.ContactCount; c++)
        {
            int id = sample.GetContactId(c);
            // An id still ending this frame (a quick click's) begins again in the next.
            if (IndexOf(id, heldBefore) >= 0) continue;
            liftNext[touchCount] = sample.IsContactLifted(c);
            touches[touchCount++] = new Touch(id, sample.GetContactPosition(c), Vector2.Zero, TouchPhase.Began);
        }

        UpdatePointer();
    }

    void UpdatePointer()
    {
        var last = PointerPosition;
        if (pointerEnded) pointerId = -1;
        pointerEnded = false;
        PointerDown = PointerUp = false;

        if (pointerId < 0)
        {
            for (int i = 0; i < touchCount; i++)
            {
                if (touches[i].Phase != TouchPhase.Began) continue;
                pointerId = touches[i].Id;
                PointerDown = true;
                break;
            }
        }

        int at = pointerId < 0 ? -1 : IndexOf(pointerId, touchCount);
        if (at >= 0)
        {
            var t = touches[at];
            PointerPosition = t.Position;
            if (t.Phase == TouchPhase.Ended)
            {
                PointerUp = true;
                pointerEnded = true;
            }
        }
        else
        {
            pointerId = -1;
            if (sample.HoverPosition is { } hover) PointerPosition = hover;
        }
        PointerHeld = pointerId >= 0 && !pointerEnded;
        PointerDelta = PointerDown ? Vector2.Zero : PointerPosition - last;
    }

    int FindContact(int id)
    {
        for (int c = 0; c < sample.ContactCount; c++)
            if (sample.GetContactId(c) == id) return c;
        return -1;
    }

    int IndexOf(int id, int count)
    {
        for (int i = 0; i < count; i++)
            if (touches[i].Id == id) return i;
        return -1;
    }

    static bool Valid(Key key) => key != Key.None && (uint)key < (uint)InputSample.KeyCount;
}
