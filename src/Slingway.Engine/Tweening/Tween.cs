using System.Collections;
using Slingway.Engine.Animation;

namespace Slingway.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or sequence). Setters return the handle so they chain; the default handle and the
/// handle of a tween that was killed or completed are inactive, and every call on them does nothing.
/// Set a tween up in the frame it is created; settings that shape its start (delay, loops, relative, from)
/// only take effect before it starts.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenBase? core;
    private readonly int version;

    internal Tween(TweenBase core)
    {
        this.core = core;
        version = core.Version;
    }

    internal TweenBase? Live => core is not null && core.Version == version && !core.IsKilled ? core : null;

    private TweenBase? Own
    {
        get
        {
            var t = Live;
            if (t?.Parent is not null)
            {
                TweenSystem.LogWarning("A tween inside a sequence is controlled through its sequence.");
                return null;
            }
            return t;
        }
    }

    /// <summary>Whether the tween exists (not killed, not completed and auto-killed).</summary>
    public bool IsActive() => Live is not null;

    /// <summary>Whether the tween is active, not paused and not complete.</summary>
    public bool IsPlaying() => Live is { Paused: false, Completed: false };

    /// <summary>Whether the tween reached its end (only seen on tweens with auto-kill off).</summary>
    public bool IsComplete() => Live is { Completed: true };

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => Live is { } t ? (t.Completed ? Math.Max(t.Loops, 1) : t.LoopIndex) : 0;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
            t.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Easing with the overshoot of back easings or the amplitude of elastic ones.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
            t.Overshoot = overshoot;
            t.EaseCurve = null;
        }
        return this;
    }

    /// <summary>Eases by a curve: progress 0 to 1 maps onto the curve's keyed time range.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Live is { } t)
            t.EaseCurve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Own is { Started: false } t)
            t.Delay = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (−1 for ever; 0 and 1 both play once).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { Started: false } t)
        {
            t.Loops = count < 0 ? -1 : Math.Max(count, 1);
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } t)
            t.Unscaled = unscaled;
        return this;
    }

    /// <summary>The end value is read as a change from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { StartupDone: false } t)
            t.Relative = relative;
        return this;
    }

    /// <summary>
    /// Plays from the given end value to the current one: the target jumps there now. With
    /// <paramref name="relative"/> the given value is a change from the current one.
    /// </summary>
    public Tween From(bool relative = false)
    {
        switch (Live)
        {
            case ValueTween<float, FloatMath> f: f.MakeFrom(relative); break;
            case ValueTween<System.Numerics.Vector2, Vector2Math> v2: v2.MakeFrom(relative); break;
            case ValueTween<System.Numerics.Vector3, Vector3Math> v3: v3.MakeFrom(relative); break;
            case ValueTween<System.Numerics.Quaternion, QuaternionMath> q: q.MakeFrom(relative); break;
            case ValueTween<Color, ColorMath> c: c.MakeFrom(relative); break;
            case null: break;
            default: TweenSystem.LogWarning("From() applies to value tweens only."); break;
        }
        return this;
    }

    /// <summary>The object this tween animates, for killing all tweens of a target.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } t)
            t.Target = target;
        return this;
    }

    /// <summary>An id (compared by equality) for controlling tweens as a group.</summary>
    public Tween SetId(object id)
    {
        if (Live is { } t)
            t.Id = id;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="gameObject"/> is destroyed.</summary>
    public Tween SetLink(GameObject gameObject)
    {
        if (Live is { } t)
            t.Link = gameObject;
        return this;
    }

    /// <summary>With auto-kill off a completed tween stays alive and can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } t)
            t.AutoKill = autoKill;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Live is { } t)
            t.StartCallback += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        if (Live is { } t)
            t.UpdateCallback += callback;
        return this;
    }

    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Live is { } t)
            t.StepCompleteCallback += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { } t)
            t.CompleteCallback += callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        if (Live is { } t)
            t.KillCallback += callback;
        return this;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false) => Own?.Kill(complete);

    /// <summary>Jumps to the end and completes (then dies, unless auto-kill is off).</summary>
    public void Complete() => Own?.CompleteNow();

    public void Pause()
    {
        if (Own is { } t)
            t.Paused = true;
    }

    public void Play()
    {
        if (Own is { } t)
            t.Paused = false;
    }

    /// <summary>Back to the start (including the delay) and playing.</summary>
    public void Restart() => Own?.Restart();

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once it completed or was killed.</summary>
    public IEnumerator WaitForCompletion()
    {
        var self = this;
        while (self.IsActive() && !self.IsComplete())
            yield return null;
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
