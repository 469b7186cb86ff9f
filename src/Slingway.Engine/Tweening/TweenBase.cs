using Slingway.Engine.Animation;

namespace Slingway.Engine.Tweening;

/// <summary>
/// The pooled state of one tween or sequence. User code holds a <see cref="Tween"/> handle whose version must match;
/// killing bumps the version, so a stale handle can never touch the object once it is reused.
/// </summary>
internal abstract class TweenBase
{
    private const int MaxLoopCrossingsPerStep = 100;

    internal TweenSystem System = null!;
    internal int Version;
    internal bool IsKilled = true;

    // Settings.
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = float.NaN;
    internal AnimationCurve? EaseCurve;
    internal bool Unscaled;
    internal bool Relative;
    internal bool AutoKill = true;
    internal object? Target;
    internal object? Id;
    internal object? Link;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    // Run-time state.
    internal SequenceCore? Parent;
    internal bool Paused;
    internal bool Started;
    internal bool StartupDone;
    internal bool Completed;
    internal float DelayElapsed;
    internal int LoopIndex;
    internal float Local;

    internal bool IsInfinite => Loops < 0;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal float FullDuration => IsInfinite ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Captures start and end values; runs once, when the tween first plays.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at a point of one loop.</summary>
    protected abstract void Render(int loopIndex, float local);

    /// <summary>Called when a new loop begins, before it is rendered.</summary>
    protected virtual void OnLoopBegun(int loopIndex) { }

    /// <summary>Called by <see cref="Restart"/> before the start is rendered again.</summary>
    protected virtual void OnRestart() { }

    /// <summary>Drops references so a pooled object keeps nothing alive.</summary>
    protected virtual void Clear() { }

    /// <summary>Default easing when none is set (sequences run linearly).</summary>
    protected virtual Ease DefaultEase => Easing.Default;

    protected float EaseFraction(float f)
    {
        if (EaseCurve is { } curve)
            return curve.Evaluate(curve.StartTime + f * curve.Duration);
        return Easing.Evaluate(Ease == Ease.Unset ? DefaultEase : Ease, f, Overshoot);
    }

    /// <summary>Eased progress through a loop, played backward on the odd loops of a yoyo.</summary>
    protected float LoopProgress(int loopIndex, float local)
    {
        float f = Duration > 0f ? Math.Clamp(local / Duration, 0f, 1f) : 1f;
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
            f = 1f - f;
        return EaseFraction(f);
    }

    internal void Init(TweenSystem system)
    {
        System = system;
        IsKilled = false;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Overshoot = float.NaN;
        EaseCurve = null;
        Unscaled = false;
        Relative = false;
        AutoKill = true;
        Target = null;
        Id = null;
        Link = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        Parent = null;
        Paused = false;
        Started = false;
        StartupDone = false;
        Completed = false;
        DelayElapsed = 0f;
        LoopIndex = 0;
        Local = 0f;
    }

    internal void EnsureStartup()
    {
        if (StartupDone)
            return;
        StartupDone = true;
        Startup();
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(float dt)
    {
        if (Paused || Completed || IsKilled || !(dt >= 0f))
            return;

        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay)
                return;
            dt = DelayElapsed - Delay;
            DelayElapsed = Delay;
        }

        if (!Started)
        {
            Started = true;
            EnsureStartup();
            System.Invoke(StartCallback);
            if (IsKilled)
                return;
        }

        Local += dt;
        int crossings = 0;
        while (Duration > 0f && Local >= Duration && (IsInfinite || LoopIndex < Loops - 1))
        {
            if (++crossings > MaxLoopCrossingsPerStep)
            {
                // A frame spanning very many loops: skip ahead instead of rendering each one.
                Local %= Duration;
                break;
            }
            Render(LoopIndex, Duration);
            Local -= Duration;
            LoopIndex++;
            OnLoopBegun(LoopIndex);
            System.Invoke(StepCompleteCallback);
            if (IsKilled || Completed)
                return;
        }

        // A tween without duration completes at once, even when set to loop.
        bool done = Duration <= 0f || (!IsInfinite && LoopIndex >= Loops - 1 && Local >= Duration);
        if (done)
        {
            if (!IsInfinite)
                LoopIndex = Math.Max(Loops - 1, 0);
            Local = Duration;
        }
        Render(LoopIndex, Local);
        System.Invoke(UpdateCallback);
        if (done && !IsKilled)
            Finish(invokeStep: true);
    }

    /// <summary>Places a tween nested in a sequence at <paramref name="time"/> since its insertion point.</summary>
    internal void Goto(float time, bool forward)
    {
        float total = FullDuration;
        time = Math.Clamp(time, 0f, total);
        float play = time - Delay;
        if (play < 0f || (play == 0f && !forward && !Started))
        {
            if (StartupDone && !forward)
                Render(0, 0f);
            if (!forward)
                Completed = false;
            return;
        }

        if (!Started)
        {
            Started = true;
            EnsureStartup();
            System.Invoke(StartCallback);
        }

        int loop = Duration > 0f ? Math.Min((int)(play / Duration), Loops - 1) : Loops - 1;
        loop = Math.Max(loop, 0);
        float local = Math.Min(play - loop * Duration, Duration);
        if (loop != LoopIndex)
        {
            LoopIndex = loop;
            OnLoopBegun(loop);
        }
        Local = local;
        Render(loop, local);
        System.Invoke(UpdateCallback);

        if (forward && time >= total && !Completed)
        {
            Completed = true;
            System.Invoke(StepCompleteCallback);
            System.Invoke(CompleteCallback);
        }
        else if (!forward && time < total)
        {
            Completed = false;
        }
    }

    /// <summary>Jumps to the end (of the current loop when looping forever) and completes.</summary>
    internal void CompleteNow()
    {
        if (Completed || IsKilled)
            return;
        if (!Started)
        {
            Started = true;
            DelayElapsed = Delay;
            EnsureStartup();
            System.Invoke(StartCallback);
            if (IsKilled)
                return;
        }
        if (!IsInfinite)
            LoopIndex = Math.Max(Loops - 1, 0);
        Local = Duration;
        Render(LoopIndex, Local);
        System.Invoke(UpdateCallback);
        if (!IsKilled)
            Finish(invokeStep: true);
    }

    private void Finish(bool invokeStep)
    {
        Completed = true;
        if (invokeStep)
            System.Invoke(StepCompleteCallback);
        System.Invoke(CompleteCallback);
        if (AutoKill && Parent is null)
            Kill(complete: false);
    }

    internal void Restart()
    {
        if (IsKilled)
            return;
        DelayElapsed = 0f;
        Completed = false;
        Paused = false;
        LoopIndex = 0;
        Local = 0f;
        OnRestart();
        if (StartupDone)
            Render(0, 0f);
    }

    internal void Kill(bool complete)
    {
        if (IsKilled)
            return;
        if (complete)
        {
            bool autoKill = AutoKill;
            AutoKill = false;
            CompleteNow();
            AutoKill = autoKill;
            if (IsKilled)
                return;
        }
        IsKilled = true;
        Version++;
        var onKill = KillCallback;
        KillChildren();
        System.Invoke(onKill);
    }

    protected virtual void KillChildren() { }

    /// <summary>Clears everything before the object goes back to the pool.</summary>
    internal void Recycle()
    {
        Clear();
        Target = null;
        Id = null;
        Link = null;
        EaseCurve = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        Parent = null;
    }
}
