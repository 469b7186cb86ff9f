/*
 * Drives one iterator as a small state machine. RoutineRunner calls Step once at the start and
 * then once per Tick; Step asks IsWaiting whether the current wait is over, moves the iterator on,
 * and lets BeginWait turn the yielded value into the next wait. That wait lives in waitingOn
 * together with resumeAt or resumeFrame. Finishing, failing and being stopped from outside all end
 * in Stop, after which the runner drops the routine.
 */
using System.Collections;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Routines;

/// <summary>A running iterator hosted by a component; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly GameEngine engine;
    /// <summary>
    /// Null is the finished state, and Stop is the one place that sets it.
    /// </summary>
    private IEnumerator? iterator;
    private object? waitingOn;
    /// <summary>
    /// Measured on scaled game time or on the real clock; the type of waitingOn tells which, so the
    /// two must be set together.
    /// </summary>
    private double resumeAt;
    private int resumeFrame;

    internal Routine(GameEngine engine, Component owner, IEnumerator iterator)
    {
        this.engine = engine;
        Owner = owner;
        this.iterator = iterator;
    }

    public Component Owner { get; }
    public bool IsDone => iterator is null;

    public event Action<Routine>? Finished;

    /// <summary>
    /// The iterator is cleared before Finished is raised, so a handler sees IsDone as true and a
    /// second Stop does nothing.
    /// </summary>
    public void Stop()
    {
        if (iterator is null) return;
        iterator = null;
        waitingOn = null;
        Finished?.Invoke(this);
    }

    /// <summary>Advances if what it waits on is over; returns false once finished.</summary>
    internal bool Step()
    {
        if (iterator is null) return false;
        if (IsWaiting()) return true;
        if (iterator is null) return false; // a wait condition failed and stopped the routine
        waitingOn = null;
        bool more;
        try
        {
            more = iterator.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Routine of {Owner.GetType().Name} on '{Owner.Name}'", e);
            more = false;
        }
        // The iterator's own code may have called Stop during MoveNext, so the field is tested
        // again before Current is read.
        if (!more || iterator is null)
        {
            Stop();
            return false;
        }
        BeginWait(iterator.Current);
        return true;
    }

    private void BeginWait(object? yielded)
    {
        var t = engine.Time;
        switch (yielded)
        {
            case null:
                resumeFrame = t.FrameCount + 1;
                waitingOn = FrameMarker;
                break;
            case WaitForFrames f:
                // Yielding 3 frames in frame 100 gives 103; IsWaiting holds until FrameCount
                // reaches it.
                resumeFrame = t.FrameCount + f.Frames;
                waitingOn = FrameMarker;
                break;
            case WaitForSeconds s:
                resumeAt = t.TimeAsDouble + s.Seconds;
                waitingOn = s;
                break;
            case WaitForSecondsRealtime r:
                resumeAt = engine.Clock.Seconds + r.Seconds;
                waitingOn = r;
                break;
            case WaitUntil or WaitWhile:
                waitingOn = yielded;
                break;
            case IEnumerator nested:
                // The nested iterator runs to its first yield right here, as a routine of the same
                // owner. If the start is refused, it comes back finished and this wait ends at the
                // next Step.
                waitingOn = engine.Routines.Start(Owner, nested);
                break;
            case Routine other:
                waitingOn = other;
                break;
            default:
                // Anything else waits one frame, as a bare yield does.
                resumeFrame = t.FrameCount + 1;
                waitingOn = FrameMarker;
                break;
        }
    }

    private bool IsWaiting()
    {
        switch (waitingOn)
        {
            case null: return false;
            case FrameMarkerType: return engine.Time.FrameCount < resumeFrame;
            case WaitForSeconds: return engine.Time.TimeAsDouble < resumeAt;
            case WaitForSecondsRealtime: return engine.Clock.Seconds < resumeAt;
            case WaitUntil u: return !Evaluate(u.Condition);
            case WaitWhile w: return Evaluate(w.Condition);
            case Routine r: return !r.IsDone;
            default: return false;
        }
    }

    /// <summary>
    /// A failing condition stops the routine and counts as false. For WaitWhile that ends the wait,
    /// and Step then notices the cleared iterator; for WaitUntil Step returns earlier, and Tick
    /// removes the routine because IsDone is true.
    /// </summary>
    private bool Evaluate(Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            EngineLog.Exception($"Wait condition of a routine of {Owner.GetType().Name}", e);
            Stop();
            return false;
        }
    }

    private sealed class FrameMarkerType;
    private static readonly FrameMarkerType FrameMarker = new();
}
