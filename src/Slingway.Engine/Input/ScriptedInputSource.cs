using System.Numerics;

namespace Slingway.Engine.Input;

/// <summary>
/// Input played from a script, so tests and bots drive the same code a player does. Each call appends
/// steps to a timeline: every step takes one frame, in the order written, starting at the next frame when
/// the timeline has run dry. <see cref="Tap"/> is a press in one frame and a release in the next; <see cref="Click"/>
/// is a press and a release that both fall between two frames, as a quick click on a slow frame does;
/// <see cref="Drag(Vector2, Vector2, int)"/> presses, moves over the given frames, then releases.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    enum Op { Press, Move, Release, Click, KeyDown, KeyUp, Hover }

    readonly record struct Step(long Frame, Op Op, int Id, Vector2 Position, Key Key);

    readonly List<Step> steps = new();
    int nextStep;
    long frame;            // index of the next Sample call
    long cursor;           // frame the next appended step lands on
    readonly Dictionary<int, Vector2> held = new();
    readonly List<int> order = new();
    readonly List<(int Id, Vector2 Position)> clicks = new();
    readonly HashSet<Key> keys = new();
    Vector2 hover;

    /// <summary>No steps are waiting.</summary>
    public bool IsIdle => nextStep >= steps.Count;

    /// <summary>Frames until the last written step has been played.</summary>
    public long PendingFrames => Math.Max(0, cursor - frame);

    public ScriptedInputSource PressAt(Vector2 position, int touchId = 0) => Add(Op.Press, touchId, position);

    public ScriptedInputSource MoveTo(Vector2 position, int touchId = 0) => Add(Op.Move, touchId, position);

    public ScriptedInputSource Release(int touchId = 0) => Add(Op.Release, touchId, default);

    /// <summary>Moves the mouse without pressing.</summary>
    public ScriptedInputSource HoverAt(Vector2 position) => Add(Op.Hover, -1, position);

    public ScriptedInputSource Tap(Vector2 position, int touchId = 0) => PressAt(position, touchId).Release(touchId);

    /// <summary>Down and up again before the next frame samples: that frame sees the press, the one after the release.</summary>
    public ScriptedInputSource Click(Vector2 position, int touchId = 0) => Add(Op.Click, touchId, position);

    /// <summary>Press at <paramref name="from"/>, then <paramref name="frames"/> moves evenly to <paramref name="to"/>, then release.</summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int frames, int touchId = 0) => DragPath([from, to], frames, touchId);

    /// <summary>Press at the first point, then <paramref name="frames"/> moves spaced evenly by distance along the path, then release at its end.</summary>
    public ScriptedInputSource DragPath(IReadOnlyList<Vector2> path, int frames, int touchId = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) throw new ArgumentException("a drag needs at least one point", nameof(path));
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);

        float total = 0;
        for (int i = 1; i < path.Count; i++) total += Vector2.Distance(path[i - 1], path[i]);

        PressAt(path[0], touchId);
        for (int f = 1; f <= frames; f++) MoveTo(PointAlong(path, total * f / frames), touchId);
        return Release(touchId);
    }

    public ScriptedInputSource KeyDown(Key key) => Add(Op.KeyDown, -1, default, key);

    public ScriptedInputSource KeyUp(Key key) => Add(Op.KeyUp, -1, default, key);

    /// <summary>The key goes down in one frame and up in the next.</summary>
    public ScriptedInputSource PressKey(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Lets frames pass before the next step.</summary>
    public ScriptedInputSource Wait(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        cursor = Math.Max(cursor, frame) + frames;
        return this;
    }

    /// <summary>Drops waiting steps and lifts everything held.</summary>
    public void Reset()
    {
        steps.Clear();
        nextStep = 0;
        cursor = frame;
        held.Clear();
        order.Clear();
        clicks.Clear();
        keys.Clear();
    }

    public void Sample(InputSample sample)
    {
        while (nextStep < steps.Count && steps[nextStep].Frame <= frame) Apply(steps[nextStep++]);
        if (nextStep == steps.Count && nextStep > 0)
        {
            steps.Clear();
            nextStep = 0;
        }
        frame++;

        foreach (var id in order) sample.AddContact(id, held[id]);
        foreach (var (id, at) in clicks) sample.AddLiftedContact(id, at);
        clicks.Clear();
        foreach (var key in keys) sample.SetKey(key, true);
        sample.HoverPosition = hover;
    }

    ScriptedInputSource Add(Op op, int id, Vector2 position, Key key = Key.None)
    {
        cursor = Math.Max(cursor, frame);
        steps.Add(new Step(cursor, op, id, position, key));
        cursor++;
        return this;
    }

    void Apply(in Step s)
    {
        switch (s.Op)
        {
            case Op.Press:
                if (!held.ContainsKey(s.Id)) order.Add(s.Id);
                held[s.Id] = s.Position;
                hover = s.Position;
                break;
            case Op.Move:
                if (held.ContainsKey(s.Id)) held[s.Id] = s.Position;
                hover = s.Position;
                break;
            case Op.Release:
                if (held.Remove(s.Id)) order.Remove(s.Id);
                break;
            case Op.Click:
                if (held.Remove(s.Id)) order.Remove(s.Id);
                clicks.Add((s.Id, s.Position));
                hover = s.Position;
                break;
            case Op.Hover:
                hover = s.Position;
                break;
            case Op.KeyDown:
                keys.Add(s.Key);
                break;
            case Op.KeyUp:
                keys.Remove(s.Key);
                break;
        }
    }

    static Vector2 PointAlong(IReadOnlyList<Vector2> path, float distance)
    {
        for (int i = 1; i < path.Count; i++)
        {
            float len = Vector2.Distance(path[i - 1], path[i]);
            if (distance <= len && len > 0) return Vector2.Lerp(path[i - 1], path[i], distance / len);
            distance -= len;
        }
        return path[^1];
    }
}
