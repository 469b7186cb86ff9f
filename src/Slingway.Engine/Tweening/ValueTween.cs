namespace Slingway.Engine.Tweening;

/// <summary>
/// A tween of one struct value read and written through delegates. The closure-free form takes the target as
/// state and static accessors, so the extension methods create no closure and no frame boxes the value.
/// </summary>
internal sealed class ValueTween<T, TMath> : TweenBase
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private Func<T>? getter;
    private Action<T>? setter;
    private object? state;
    private Func<object, T>? stateGetter;
    private Action<object, T>? stateSetter;
    private bool hasFixedStart;
    private T fixedStart;
    private T endValue;
    private T start;
    private T end;
    private T change;

    internal void Setup(Func<T> get, Action<T> set, T endValue, float duration)
    {
        getter = get;
        setter = set;
        this.endValue = endValue;
        Duration = duration;
    }

    internal void Setup(object target, Func<object, T> get, Action<object, T> set, T endValue, float duration)
    {
        state = target;
        stateGetter = get;
        stateSetter = set;
        this.endValue = endValue;
        Duration = duration;
    }

    /// <summary>Starts from a given value instead of reading one (a tween of a plain number).</summary>
    internal void SetFixedStart(T from)
    {
        hasFixedStart = true;
        fixedStart = from;
    }

    /// <summary>Swaps the ends: the target jumps to the end value now and plays back to where it was.</summary>
    internal void MakeFrom(bool relative)
    {
        if (StartupDone)
            return;
        StartupDone = true;
        var current = Read();
        var from = relative ? TMath.Add(current, endValue) : endValue;
        start = from;
        end = current;
        change = TMath.Difference(start, end);
        Write(start);
    }

    protected override void Startup()
    {
        start = Read();
        end = Relative ? TMath.Add(start, endValue) : endValue;
        change = TMath.Difference(start, end);
    }

    protected override void Render(int loopIndex, float local)
    {
        float e = LoopProgress(loopIndex, local);
        if (LoopType == LoopType.Incremental && loopIndex != 0)
        {
            var offset = TMath.Scale(change, loopIndex);
            Write(TMath.Lerp(TMath.Add(start, offset), TMath.Add(end, offset), e));
        }
        else
        {
            Write(TMath.Lerp(start, end, e));
        }
    }

    private T Read()
    {
        if (hasFixedStart)
            return fixedStart;
        if (stateGetter is not null)
            return stateGetter(state!);
        return getter is not null ? getter() : default;
    }

    private void Write(T value)
    {
        if (stateSetter is not null)
            stateSetter(state!, value);
        else
            setter?.Invoke(value);
    }

    protected override void Clear()
    {
        getter = null;
        setter = null;
        state = null;
        stateGetter = null;
        stateSetter = null;
        hasFixedStart = false;
        fixedStart = default;
        endValue = start = end = change = default;
    }
}
