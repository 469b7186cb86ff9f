using Slingway.Engine.Animation;

namespace Slingway.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks laid out on one timeline that plays, loops, eases and
/// dies as one tween. A tween added to a sequence belongs to it from then on. Converts to <see cref="Tween"/>, so
/// sequences nest and can be killed, paused or awaited like any tween.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween handle;

    internal Sequence(SequenceCore core) => handle = new Tween(core);

    private SequenceCore? Core => handle.Live as SequenceCore;

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => handle.Duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adoptable(tween) is { } t)
            Core!.Append(t);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last added tween, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adoptable(tween) is { } t)
            Core!.Join(t);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Adoptable(tween) is { } t)
            Core!.Insert(atTime, t);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Core?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Moves everything already in the timeline later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Core?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        Core?.InsertCallback(atTime, callback);
        return this;
    }

    private TweenBase? Adoptable(Tween tween)
    {
        var core = Core;
        var t = tween.Live;
        if (core is null || t is null)
            return null;
        if (ReferenceEquals(t, core) || t.Parent is not null || t.Started || t.System != core.System || Contains(t, core))
        {
            TweenSystem.LogWarning("Only a fresh tween of the same engine can be added to a sequence, and only once.");
            return null;
        }
        return t;
    }

    // Guards against putting a sequence inside one of its own children.
    private static bool Contains(TweenBase candidate, SequenceCore into)
    {
        for (var p = into.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, candidate))
                return true;
        return false;
    }

    public bool IsActive() => handle.IsActive();

    public bool IsPlaying() => handle.IsPlaying();

    public Sequence SetEase(Ease ease) { handle.SetEase(ease); return this; }

    public Sequence SetEase(AnimationCurve curve) { handle.SetEase(curve); return this; }

    public Sequence SetDelay(float seconds) { handle.SetDelay(seconds); return this; }

    public Sequence SetLoops(int count, LoopType type = LoopType.Restart) { handle.SetLoops(count, type); return this; }

    public Sequence SetUpdate(bool unscaled) { handle.SetUpdate(unscaled); return this; }

    public Sequence SetTarget(object target) { handle.SetTarget(target); return this; }

    public Sequence SetId(object id) { handle.SetId(id); return this; }

    public Sequence SetLink(GameObject gameObject) { handle.SetLink(gameObject); return this; }

    public Sequence SetAutoKill(bool autoKill) { handle.SetAutoKill(autoKill); return this; }

    public Sequence OnStart(Action callback) { handle.OnStart(callback); return this; }

    public Sequence OnUpdate(Action callback) { handle.OnUpdate(callback); return this; }

    public Sequence OnStepComplete(Action callback) { handle.OnStepComplete(callback); return this; }

    public Sequence OnComplete(Action callback) { handle.OnComplete(callback); return this; }

    public Sequence OnKill(Action callback) { handle.OnKill(callback); return this; }

    public void Kill(bool complete = false) => handle.Kill(complete);

    public void Complete() => handle.Complete();

    public void Pause() => handle.Pause();

    public void Play() => handle.Play();

    public void Restart() => handle.Restart();

    /// <summary>For routines: resumes once the sequence completed or was killed.</summary>
    public System.Collections.IEnumerator WaitForCompletion() => handle.WaitForCompletion();

    public bool Equals(Sequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
