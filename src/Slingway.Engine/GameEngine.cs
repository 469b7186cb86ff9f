using System.Collections.Concurrent;
using System.Reflection;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;
using Slingway.Engine.Routines;
using Slingway.Engine.Scenes;
using Slingway.Engine.Time;

namespace Slingway.Engine;

/// <summary>Settings for a new engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Where frame time comes from; a real-time clock when null.</summary>
    public IClock? Clock { get; init; }
    /// <summary>The folder of authored content; found automatically when null.</summary>
    public string? ContentRoot { get; init; }
    public float FixedDeltaTime { get; init; } = 0.02f;
}

/// <summary>
/// One running game: objects, scenes, systems and the frame loop. Nothing here is static, so tests can run
/// many engines side by side. Hosts (windowed or headless) call <see cref="Tick"/> once per frame.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> callbackCache = new();

    private readonly IClock clock;
    private readonly double startSeconds;
    private double lastSeconds;
    private readonly List<GameObject> objects = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private bool ticking;
    private bool needsCompaction;
    private int nextObjectId;
    private bool disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        clock = options.Clock ?? new SystemClock();
        startSeconds = lastSeconds = clock.Seconds;
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Resources = new ResourceStore(options.ContentRoot ?? ContentLocator.Find());
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; }
    public IClock Clock => clock;
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public RoutineRunner Routines { get; }
    public ScreenInfo Screen { get; } = new();
    public LayerTable Layers { get; } = new();

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame => ticking;
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    public event Action<bool>? ApplicationPaused;
    public event Action<bool>? ApplicationFocused;
    public event Action? Quitting;

    /// <summary>Makes this engine the one the process-wide <see cref="Registry"/> hands out.</summary>
    public GameEngine MakeCurrent()
    {
        Registry.Set(this);
        return this;
    }

    // ---- objects -------------------------------------------------------------------------------------------

    /// <summary>A new active object in the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        var go = new GameObject(this, name, scene);
        objects.Add(go);
        scene.AddRoot(go);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.MarkInitiallyActive();
        return go;
    }

    /// <summary>Instantiates the template at a resource path (e.g. "Prefabs/Coin").</summary>
    public GameObject? Instantiate(string templatePath, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(this, templatePath, parent);

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(this, template, parent, template.Name ?? "GameObject");

    /// <summary>
    /// A copy of a live object with its children and components, active as the original is; references inside the
    /// copied tree point at the copies (see <see cref="ObjectCloner"/>).
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Engine != this) throw new ArgumentException($"'{original.Name}' belongs to another engine", nameof(original));
        return ObjectCloner.Clone(this, original, parent);
    }

    /// <summary>Destroys at the end of the current frame, or at once outside a frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued) return;
        if (!ticking) { DestroyImmediate(obj); return; }
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        if (!ticking) { DestroyImmediate(component); return; }
        destroyQueue.Add(component);
    }

    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        obj.IsDestroyed = true;
        MarkSubtreeDestroyed(obj.Transform);
        // Deactivation runs OnDisable down the tree before anything is torn down.
        obj.OnHierarchyActiveMaybeChanged(wasActive);
        CallOnDestroy(obj.Transform);
        obj.Transform.SetParent(null, worldPositionStays: false);
        obj.Scene.RemoveRoot(obj);
        needsCompaction = true;
    }

    public void DestroyImmediate(Component component)
    {
        if (component.destroyed) return;
        var go = component.GameObject;
        if (component.enabledCalled) Disable(component);
        component.destroyed = true;
        Routines.StopAll(component);
        if (component.awakened) SafeCall(component, static c => c.CallOnDestroy(), "OnDestroy");
        go.Components.Remove(component);
        go.BumpComponents();
        needsCompaction = true;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(results);
        }
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Menu/Play").</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (slash < 0) { if (go.Name == nameOrPath) return go; continue; }
            if (go.Transform.Parent is null && go.Name == first)
            {
                var t = go.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects
    {
        get
        {
            foreach (var go in objects)
                if (!go.IsDestroyed) yield return go;
        }
    }

    // ---- systems -------------------------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (systemsByType.ContainsKey(system.GetType()))
            throw new InvalidOperationException($"{system.GetType().Name} is already added");
        system.Attach(this);
        int i = systems.Count;
        while (i > 0 && systems[i - 1].Order > system.Order) i--;
        systems.Insert(i, system);
        systemsByType[system.GetType()] = system;
        system.CallOnAdded();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        foreach (var sys in systems)
            if (sys is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> factory) where T : EngineSystem => GetSystem<T>() ?? AddSystem(factory());

    // ---- application events ------------------------------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(paused, static (c, v) => c.CallApplicationPause(v), "OnApplicationPause");
        Listeners.Raise(ApplicationPaused, paused, nameof(ApplicationPaused), ReportListener);
    }

    public void SetFocused(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast(focused, static (c, v) => c.CallApplicationFocus(v), "OnApplicationFocus");
        Listeners.Raise(ApplicationFocused, focused, nameof(ApplicationFocused), ReportListener);
    }

    /// <summary>Tells every component the application is quitting; the host closes after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(true, static (c, _) => c.CallApplicationQuit(), "OnApplicationQuit");
        Listeners.Raise(Quitting, nameof(Quitting), ReportListener);
    }

    // Each listener on its own: one that throws must not keep the rest (the preference save among them) from
    // hearing, nor reach the host that reported the window event.
    private static void ReportListener(string what, Exception e) => EngineLog.Exception($"{what} listener", e);

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame. The order, which everything else relies on:
    /// <list type="number">
    /// <item>Read the clock; frame delta capped at <see cref="GameTime.MaximumDeltaTime"/>, scaled by the time scale.</item>
    /// <item>Systems' <c>FrameStart</c> (input sampling, main-thread queue).</item>
    /// <item>For each whole fixed step in the accumulator: pending Starts, components' FixedUpdate, systems'
    /// <c>FixedStep</c> (the physics step and its trigger and collision callbacks).</item>
    /// <item>Pending Starts, then components' Update.</item>
    /// <item>Routines, then systems' <c>AfterUpdate</c> (tweens, animators).</item>
    /// <item>Components' LateUpdate, then systems' <c>AfterLateUpdate</c> (cameras follow here).</item>
    /// <item>Destroys requested during the frame, then scene loads requested during the frame.</item>
    /// <item>Systems' <c>FrameEnd</c>.</item>
    /// </list>
    /// Drawing is the host's, after Tick returns. Components created during the frame get Awake and OnEnable at
    /// once; Start as described on <see cref="Component"/>.
    /// </summary>
    public void Tick()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (ticking) throw new InvalidOperationException("Tick cannot run inside a frame");
        ticking = true;
        try
        {
            double now = clock.Seconds;
            Time.BeginFrame(now - lastSeconds, now - startSeconds);
            lastSeconds = now;

            for (int i = 0, n = systems.Count; i < n; i++) SystemCall(systems[i], static s => s.CallFrameStart(), "FrameStart");

            while (Time.TryBeginFixedStep())
            {
                RunPendingStarts();
                RunLoop(fixedList, ComponentCallbacks.FixedUpdate);
                float dt = Time.FixedDeltaTime;
                for (int i = 0, n = systems.Count; i < n; i++)
                {
                    try { systems[i].CallFixedStep(dt); }
                    catch (Exception e) { EngineLog.Exception($"{systems[i].GetType().Name}.FixedStep", e); }
                }
                Time.EndFixedStep();
            }

            RunPendingStarts();
            RunLoop(updateList, ComponentCallbacks.Update);
            Routines.Tick();
            for (int i = 0, n = systems.Count; i < n; i++) SystemCall(systems[i], static s => s.CallAfterUpdate(), "AfterUpdate");
            RunLoop(lateList, ComponentCallbacks.LateUpdate);
            for (int i = 0, n = systems.Count; i < n; i++) SystemCall(systems[i], static s => s.CallAfterLateUpdate(), "AfterLateUpdate");

            ApplyDestroys();
            Scenes.ProcessPending();
            ApplyDestroys();
            for (int i = 0, n = systems.Count; i < n; i++) SystemCall(systems[i], static s => s.CallFrameEnd(), "FrameEnd");
            if (needsCompaction) Compact();
        }
        finally
        {
            ticking = false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            try { systems[i].CallShutdown(); }
            catch (Exception e) { EngineLog.Exception($"{systems[i].GetType().Name}.Shutdown", e); }
        }
        if (Registry.Get<GameEngine>() == this) Registry.Remove(this);
    }

    // ---- internals used by objects and components ----------------------------------------------------------------

    internal int NextObjectId() => ++nextObjectId;

    private readonly Stack<List<GameObject>> objectListPool = new();

    internal List<GameObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>();

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    internal void OnComponentAdded(Component c)
    {
        c.callbacks = callbackCache.GetOrAdd(c.GetType(), DetectCallbacks);
        c.GameObject.BumpComponents();
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.enabledCalled) Disable(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed) Activate(c);
            if (!go.ActiveInHierarchy) return; // a callback deactivated it again
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.enabledCalled) Disable(c);
            if (go.ActiveInHierarchy) return; // a callback activated it again; the rest stay enabled
        }
        Routines.StopAll(go);
    }

    /// <summary>Runs a contact or message callback, logging what it throws.</summary>
    internal void Invoke(Component c, Action<Component, object?> call, object? arg)
    {
        try { call(c, arg); }
        catch (Exception e) { EngineLog.Exception($"{c.GetType().Name} on '{c.Name}'", e); }
    }

    private void Activate(Component c)
    {
        if (!c.awakened)
        {
            c.awakened = true;
            SafeCall(c, static x => x.CallAwake(), "Awake");
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            SafeCall(c, static x => x.CallOnEnable(), "OnEnable");
            if (!c.started && !c.startQueued && !c.destroyed)
            {
                c.startQueued = true;
                pendingStart.Add(c);
            }
        }
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        SafeCall(c, static x => x.CallOnDisable(), "OnDisable");
    }

    private void RunPendingStarts()
    {
        // Starts may create components; those start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            SafeCall(c, static x => x.CallStart(), "Start");
            if (c.destroyed || c.inLoopLists) continue;
            c.inLoopLists = true;
            if ((c.callbacks & ComponentCallbacks.FixedUpdate) != 0) fixedList.Add(c);
            if ((c.callbacks & ComponentCallbacks.Update) != 0) updateList.Add(c);
            if ((c.callbacks & ComponentCallbacks.LateUpdate) != 0) lateList.Add(c);
        }
        pendingStart.Clear();
    }

    private static void RunLoop(List<Component> list, ComponentCallbacks which)
    {
        // Items added during the loop (none are: lists grow only in the start pass) would wait for the next pass.
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case ComponentCallbacks.FixedUpdate: c.CallFixedUpdate(); break;
                    case ComponentCallbacks.Update: c.CallUpdate(); break;
                    default: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception($"{c.GetType().Name}.{which} on '{c.Name}'", e);
            }
        }
    }

    private void ApplyDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyImmediate(go); break;
                case Component c: DestroyImmediate(c); break;
            }
        }
        destroyQueue.Clear();
    }

    private void Compact()
    {
        needsCompaction = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        fixedList.RemoveAll(static c => c.destroyed);
        updateList.RemoveAll(static c => c.destroyed);
        lateList.RemoveAll(static c => c.destroyed);
    }

    private static void MarkSubtreeDestroyed(Transform t)
    {
        t.GameObject.IsDestroyed = true;
        foreach (var child in t.Children) MarkSubtreeDestroyed(child);
    }

    private void CallOnDestroy(Transform t)
    {
        var go = t.GameObject;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            Routines.StopAll(c);
            if (c.awakened) SafeCall(c, static x => x.CallOnDestroy(), "OnDestroy");
        }
        go.BumpComponents();
        // Children may be re-parented by callbacks; walk a copy.
        foreach (var child in t.Children.ToArray()) CallOnDestroy(child);
    }

    private void Broadcast(bool value, Action<Component, bool> call, string what)
    {
        foreach (var go in objects.ToArray())
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components.ToArray())
            {
                if (c.destroyed || !c.awakened) continue;
                try { call(c, value); }
                catch (Exception e) { EngineLog.Exception($"{c.GetType().Name}.{what}", e); }
            }
        }
    }

    private static void SafeCall(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { EngineLog.Exception($"{c.GetType().Name}.{what} on '{c.Name}'", e); }
    }

    private static void SystemCall(EngineSystem s, Action<EngineSystem> call, string what)
    {
        try { call(s); }
        catch (Exception e) { EngineLog.Exception($"{s.GetType().Name}.{what}", e); }
    }

    private static ComponentCallbacks DetectCallbacks(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "FixedUpdate")) result |= ComponentCallbacks.FixedUpdate;
        if (Overrides(type, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(type, "LateUpdate")) result |= ComponentCallbacks.LateUpdate;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
