/*
 * Plays child tweens and callbacks from one clock. The adding methods store entries with start and
 * end times and stretch Duration to cover them. Render turns loop progress into a timeline
 * position, and Move carries the children there from the position of the last render. That
 * position is kept in previous, so a new loop or a restart has to decide whether to keep or reset
 * it.
 */
namespace Slingway.Engine.Tweening;

/// <summary>
/// A timeline of nested tweens and callbacks. The sequence's own time (eased, looped) is mapped onto its children:
/// moving forward they are placed in order, moving backward in reverse order, so that children animating the same
/// value leave it as the latest of them in time says.
/// </summary>
internal sealed class SequenceCore : TweenBase
{
    private struct Entry
    {
        public TweenBase? Tween;
        public Action? Callback;
        public float Start;
        public float End;
    }

    private readonly List<Entry> entries = [];
    /// <summary>
    /// Start of the last added tween, for Join; intervals and callbacks leave it alone. After
    /// Append(A), AppendInterval(0.5), Join(B), B starts with A.
    /// </summary>
    private float lastStart;
    /// <summary>
    /// -1 means nothing has played yet, which lets a callback at time 0 fire, since Move needs from
    /// &lt; Start.
    /// </summary>
    private float previous = -1f;

    protected override Ease DefaultEase => Ease.Linear;

    internal void Insert(float at, TweenBase tween)
    {
        tween.Parent = this;
        if (tween.IsInfinite)
        {
            TweenSystem.LogWarning("A tween looping forever cannot be nested in a sequence; it plays once.");
            tween.Loops = 1;
        }
        at = Math.Max(at, 0f);
        // Read after an endless tween is cut to one loop, so that the entry gets a finite end.
        float end = at + tween.FullDuration;
        entries.Add(new Entry { Tween = tween, Start = at, End = end });
        lastStart = at;
        Duration = Math.Max(Duration, end);
    }

    internal void Append(TweenBase tween) => Insert(Duration, tween);

    internal void Join(TweenBase tween) => Insert(lastStart, tween);

    internal void AppendInterval(float seconds) => Duration += Math.Max(seconds, 0f);

    internal void PrependInterval(float seconds)
    {
        seconds = Math.Max(seconds, 0f);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Start += seconds;
            e.End += seconds;
            // Entry is a struct and e a copy, so the shifted times must be written back.
            entries[i] = e;
        }
        lastStart += seconds;
        Duration += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        at = Math.Max(at, 0f);
        entries.Add(new Entry { Callback = callback, Start = at, End = at });
        Duration = Math.Max(Duration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(Duration, callback);

    protected override void Startup() { }

    protected override void Render(int loopIndex, float local)
    {
        float p = Duration * LoopProgress(loopIndex, local);
        Move(previous, p);
        previous = p;
    }

    protected override void OnLoopBegun(int loopIndex)
    {
        switch (LoopType)
        {
            case LoopType.Restart:
                Rewind();
                break;
            case LoopType.Incremental:
                // Each loop captures its children's values afresh, so relative moves keep adding up.
                foreach (var e in entries)
                {
                    if (e.Tween is { } t)
                    {
                        t.Started = false;
                        t.StartupDone = false;
                        t.Completed = false;
                        t.LoopIndex = 0;
                        t.Local = 0f;
                    }
                }
                // The children were not moved back, so they start again from the values they ended
                // on, and callbacks at 0 can fire again.
                previous = -1f;
                break;
            case LoopType.Yoyo:
                // The odd loops run backward from where this one ended.
                break;
        }
    }

    protected override void OnRestart() => Rewind();

    private void Rewind()
    {
        // At -1 there is nothing to undo, and at 0 Move would take its forward branch.
        if (previous > 0f)
            Move(previous, 0f);
        previous = -1f;
    }

    private void Move(float from, float to)
    {
        if (to >= from)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Callback is not null)
                {
                    // The window leaves out from and includes to: a callback at 1 fires on the
                    // step from 0.5 to 1, not again on 1 to 1.5.
                    if (from < e.Start && e.Start <= to)
                        System.Invoke(e.Callback);
                }
                else if (e.Tween is { } t && e.Start <= to && (e.End > from || !t.Completed))
                {
                    t.Goto(to - e.Start, forward: true);
                }
                // A callback or child may have killed the sequence, so the walk must stop here.
                if (IsKilled)
                    return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                // Callbacks do not fire on the way back. Moving from 3 to 0 hands a tween lying at
                // 1 to 2 the local time -1, before its start.
                if (e.Tween is { } t && e.Start <= from && e.End >= to)
                    t.Goto(to - e.Start, forward: false);
                if (IsKilled)
                    return;
            }
        }
    }

    protected override void KillChildren()
    {
        foreach (var e in entries)
            e.Tween?.Kill(complete: false);
    }

    protected override void Clear()
    {
        foreach (var e in entries)
        {
            if (e.Tween is { } t)
                System.Return(t);
        }
        entries.Clear();
        lastStart = 0f;
        previous = -1f;
    }
}
