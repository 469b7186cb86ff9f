/*
 * Records input by observing each sample the engine hands over and comparing it with the last
 * state kept. A difference adds a ReplayFrame holding the complete contacts, keys and hover, not
 * just the part that changed, since playback repeats one entry until the next takes over. Window
 * size is the exception and is written only when it changes. Install attaches the recorder and
 * Stop detaches it; the recorded frames stay readable afterwards.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;

namespace Slingway.Game.DevFlow.Replays;

/// <summary>
/// Writes down the input of every frame as the input system saw it (a person's pointer, or a script's), keeping only
/// the frames in which something changed. Nothing is allocated in a frame where nothing changed.
/// </summary>
public sealed class InputRecorder
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly GameEngine engine;
    private readonly List<ReplayFrame> frames = new();
    /// <summary>
    /// Only the first contactCount slots are current; later ones may hold old contacts.
    /// </summary>
    private readonly (int Id, Vector2 Position, bool Lifted)[] contacts = new (int, Vector2, bool)[InputSample.MaxContacts];
    private readonly bool[] keys = new bool[AllKeys.Length];
    private int contactCount;
    private Vector2? hover;
    private int width, height;
    /// <summary>
    /// False until the first sample, which is therefore written even when nothing is pressed.
    /// </summary>
    private bool any;

    private InputRecorder(GameEngine engine) => this.engine = engine;

    /// <summary>Frames seen so far.</summary>
    public int Frames { get; private set; }

    public IReadOnlyList<ReplayFrame> Changes => frames;

    /// <summary>Starts recording <paramref name="engine"/>'s input from its next frame.</summary>
    public static InputRecorder Install(GameEngine engine)
    {
        var recorder = new InputRecorder(engine);
        // Replaces whatever observer was set before.
        engine.Input.SampleObserver = recorder.Observe;
        return recorder;
    }

    public void Stop()
    {
        // Delegates compare by target and method, so a recorder installed later on the same engine
        // keeps observing.
        if (engine.Input.SampleObserver == Observe) engine.Input.SampleObserver = null;
    }

    private void Observe(InputSample sample)
    {
        // Counted before the early return, so unchanged frames keep their numbers: changes at
        // frames 0 and 5 of 8 give two entries and Frames of 8.
        int frame = Frames++;
        bool inputChanged = !any || sample.ContactCount != contactCount || sample.HoverPosition != hover;
        // Compared slot by slot, so the same contacts in another order count as a change.
        for (int i = 0; !inputChanged && i < sample.ContactCount; i++)
            inputChanged = contacts[i] != (sample.GetContactId(i), sample.GetContactPosition(i), sample.IsContactLifted(i));
        for (int k = 0; !inputChanged && k < AllKeys.Length; k++) inputChanged = keys[k] != sample.IsKeyHeld(AllKeys[k]);
        bool screenChanged = engine.Screen.Width != width || engine.Screen.Height != height;
        // A resize alone still writes the full input below; an entry without it would release held
        // contacts and keys on playback.
        if (!inputChanged && !screenChanged) return;

        any = true;
        contactCount = sample.ContactCount;
        hover = sample.HoverPosition;
        var entry = new ReplayFrame { Frame = frame };
        if (contactCount > 0)
        {
            entry.Contacts = new float[contactCount][];
            for (int i = 0; i < contactCount; i++)
            {
                contacts[i] = (sample.GetContactId(i), sample.GetContactPosition(i), sample.IsContactLifted(i));
                entry.Contacts[i] = [contacts[i].Id, contacts[i].Position.X, contacts[i].Position.Y, contacts[i].Lifted ? 1 : 0];
            }
        }
        var held = new List<int>();
        // Every key is read again because the comparison above stops at the first difference.
        for (int k = 0; k < AllKeys.Length; k++)
        {
            keys[k] = sample.IsKeyHeld(AllKeys[k]);
            if (keys[k]) held.Add((int)AllKeys[k]);
        }
        if (held.Count > 0) entry.Keys = held.ToArray();
        if (hover is { } h) entry.Hover = [h.X, h.Y];
        if (screenChanged)
        {
            width = engine.Screen.Width;
            height = engine.Screen.Height;
            entry.Screen = [width, height];
        }
        frames.Add(entry);
    }
}
