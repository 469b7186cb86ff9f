using System.Numerics;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Tweening;

/// <summary>
/// Runs every tween of one engine, once per frame after the components' updates, on scaled or unscaled time.
/// Tweens and sequences are pooled: in steady state nothing is allocated per frame.
/// </summary>
/// <remarks>
/// Tweens created during a frame's tween update first move in the next frame. A tween linked to a game object
/// (the transform and colour extensions link automatically) is killed when that object is destroyed.
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenBase> active = [];
    private readonly List<TweenBase> retired = [];
    private readonly Dictionary<Type, Stack<TweenBase>> pools = [];

    /// <summary>Number of live top-level tweens and sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in active)
                if (!t.IsKilled && t.Parent is null)
                    n++;
            return n;
        }
    }

    /// <summary>The tween system of <paramref name="engine"/>, added on first use.</summary>
    public static TweenSystem Of(GameEngine engine) => engine.GetOrAddSystem(static () => new TweenSystem());

    protected override void AfterUpdate() => Advance(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);

    protected override void Shutdown() => KillAll();

    /// <summary>Moves every running tween: scaled ones by <paramref name="deltaTime"/>, unscaled ones by the other.</summary>
    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsKilled || t.Parent is not null)
                continue;
            if (IsLinkGone(t.Link))
            {
                t.Kill(complete: false);
                continue;
            }
            try
            {
                t.Step(t.Unscaled ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                LogError($"A tween failed and was killed: {e.Message}");
                t.Kill(complete: false);
            }
        }
        Compact();
    }

    // ---- Creation -------------------------------------------------------------------------------------------

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create<float, FloatMath>(getter, setter, endValue, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create<Color, ColorMath>(getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create<Vector3, Vector3Math>(getter, setter, endValue, duration);

    /// <summary>A rotation tween the shortest way to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Create<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    // Closure-free forms: the target is handed to static accessors, so creating a tween allocates nothing once
    // pooled objects exist. Shape: To(rect, static o => ((RectTransform)o).Size, static (o, v) => ((RectTransform)o).Size = v, to, 0.3f).

    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        CreateChecked<float, FloatMath>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        CreateChecked<Vector2, Vector2Math>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        CreateChecked<Vector3, Vector3Math>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) =>
        CreateChecked<Quaternion, QuaternionMath>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        CreateChecked<Color, ColorMath>(target, getter, setter, endValue, duration);

    private Tween CreateChecked<T, TMath>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Create<T, TMath>(target, getter, setter, endValue, duration);
        return target is Component c ? tween.SetLink(c.GameObject) : tween;
    }

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = Rent<ValueTween<float, FloatMath>>();
        t.Setup(static () => 0f, onValue, to, SafeDuration(duration));
        t.SetFixedStart(from);
        return Track(t);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = Rent<SequenceCore>();
        s.AppendInterval(SafeDuration(delay));
        s.AppendCallback(callback);
        s.Unscaled = unscaled;
        return Track(s);
    }

    /// <summary>An empty sequence to fill with tweens, intervals and callbacks.</summary>
    public Sequence Sequence() => new(TrackSequence(Rent<SequenceCore>()));

    internal Tween Create<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent<ValueTween<T, TMath>>();
        t.Setup(getter, setter, endValue, SafeDuration(duration));
        return Track(t);
    }

    /// <summary>The closure-free form used by the extension methods: static accessors plus the target as state.</summary>
    internal Tween Create<T, TMath>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        var t = Rent<ValueTween<T, TMath>>();
        t.Setup(target, getter, setter, endValue, SafeDuration(duration));
        t.Target = target;
        return Track(t);
    }

    private uint oscillationSeeds;

    internal Tween CreateOscillation(Transform transform, OscillationTween.Channel channel, bool shake, System.Numerics.Vector3 amount,
        float duration, int vibrato, float elasticity, bool fadeOut, uint seed)
    {
        var t = Rent<OscillationTween>();
        if (seed == 0) seed = ++oscillationSeeds * 0x9E3779B9u;
        t.Setup(transform, channel, shake, amount, SafeDuration(duration), vibrato, elasticity, fadeOut, seed);
        t.Target = transform;
        return Track(t);
    }

    // ---- Control by target or id ----------------------------------------------------------------------------

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        // Tweens created by the callbacks of those being killed are not part of this call.
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (Matches(t, targetOrId))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Complete(object targetOrId)
    {
        // Tweens created by the callbacks of those being killed are not part of this call.
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (Matches(t, targetOrId))
            {
                t.CompleteNow();
                n++;
            }
        }
        return n;
    }

    public int Pause(object targetOrId) => SetPaused(targetOrId, true);

    public int Play(object targetOrId) => SetPaused(targetOrId, false);

    /// <summary>Whether any live tween has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var t in active)
            if (Matches(t, targetOrId))
                return true;
        return false;
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        // Tweens created by the callbacks of those being killed are not part of this call.
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.IsKilled && t.Parent is null)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    private int SetPaused(object targetOrId, bool paused)
    {
        int n = 0;
        foreach (var t in active)
        {
            if (Matches(t, targetOrId))
            {
                t.Paused = paused;
                n++;
            }
        }
        return n;
    }

    private static bool Matches(TweenBase t, object targetOrId) =>
        !t.IsKilled && t.Parent is null &&
        (ReferenceEquals(t.Target, targetOrId) || (t.Id is not null && t.Id.Equals(targetOrId)));

    // ---- Pooling ----------------------------------------------------------------------------------------------

    private T Rent<T>() where T : TweenBase, new()
    {
        T t = pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        t.Init(this);
        return t;
    }

    internal void Return(TweenBase t)
    {
        t.Recycle();
        var type = t.GetType();
        if (!pools.TryGetValue(type, out var pool))
            pools[type] = pool = new Stack<TweenBase>();
        pool.Push(t);
    }

    private Tween Track(TweenBase t)
    {
        active.Add(t);
        return new Tween(t);
    }

    private SequenceCore TrackSequence(SequenceCore s)
    {
        active.Add(s);
        return s;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < active.Count; read++)
        {
            var t = active[read];
            if (t.IsKilled && t.Parent is null)
                retired.Add(t);
            else if (t.Parent is null)
                active[write++] = t;
            // Nested tweens leave the list: their sequence drives them and returns them to the pool.
        }
        active.RemoveRange(write, active.Count - write);
        foreach (var t in retired)
            Return(t);
        retired.Clear();
    }

    private static float SafeDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    // The null check stays inlinable at every call site; the guarded call is not (it has a handler).
    internal void Invoke(Action? callback)
    {
        if (callback is not null)
            InvokeGuarded(callback);
    }

    private static void InvokeGuarded(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogError($"A tween callback failed: {e}");
        }
    }

    private static bool IsLinkGone(object? link) => link is GameObject { IsDestroyed: true };

    internal static void LogWarning(string message) => EngineLog.Warning(message);

    internal static void LogError(string message) => EngineLog.Error(message);
}
