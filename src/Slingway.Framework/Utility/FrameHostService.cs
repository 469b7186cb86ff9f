/*
 * Relays engine events to framework listeners and hosts their routines. Initialize subscribes to
 * the dispatcher and the engine, then creates the persistent host object; Deinitialize undoes
 * this. In between, each engine callback goes through a private handler to Raise, which hands
 * listener failures to ReportListener for logging. StartRoutine works only while the host
 * component is alive.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Utility;

/// <summary>
/// Attaches the framework to the engine's frame loop: the main-thread dispatcher, the frame notifications, the
/// application's pause, focus and quit, and a persistent object that hosts the framework's routines.
/// </summary>
public sealed class FrameHostService : ICoreService
{
    public const string HostObjectName = "FrameworkFrameHost";

    private readonly GameEngine engine;
    private MainThreadDispatcher? dispatcher;
    private FrameHostBehaviour? behaviour;

    public FrameHostService(GameEngine engine)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    public event Action? Update;

    public event Action? LateUpdate;

    public event Action<bool>? ApplicationPaused;

    public event Action<bool>? ApplicationFocused;

    public event Action? ApplicationQuitting;

    public event Action? Disabled;

    public bool IsRunning => dispatcher is not null;

    /// <summary>
    /// Needs a Deinitialize before it is called again, because a second run would subscribe the
    /// engine handlers twice and relay each pause, focus or quit two times.
    /// </summary>
    public void Initialize(Action<bool> done)
    {
        dispatcher = engine.GetOrAddSystem(() => new MainThreadDispatcher());
        dispatcher.Updating += RaiseUpdate;
        dispatcher.LateUpdating += RaiseLateUpdate;
        engine.ApplicationPaused += OnPaused;
        engine.ApplicationFocused += OnFocused;
        engine.Quitting += OnQuitting;
        ThreadUtility.SetMainThreadId();

        var host = engine.CreateObject(HostObjectName);
        host.DontDestroyOnLoad();
        behaviour = host.AddComponent<FrameHostBehaviour>();
        behaviour.Disabled += OnDisabled;
        done(true);
    }

    public void Deinitialize(Action done)
    {
        // Also works when Initialize never ran: both fields are then null, and removing a handler
        // that was not added does nothing.
        if (dispatcher is not null)
        {
            dispatcher.Updating -= RaiseUpdate;
            dispatcher.LateUpdating -= RaiseLateUpdate;
            // Only the reference is dropped, which turns IsRunning false; the dispatcher is not
            // removed from the engine here.
            dispatcher = null;
        }
        engine.ApplicationPaused -= OnPaused;
        engine.ApplicationFocused -= OnFocused;
        engine.Quitting -= OnQuitting;
        if (behaviour is not null)
        {
            // Unsubscribing before the host is destroyed keeps this teardown from raising Disabled
            // to listeners.
            behaviour.Disabled -= OnDisabled;
            // The host may already have been destroyed elsewhere, in which case only the reference
            // is cleared.
            if (!behaviour.IsDestroyed)
                engine.DestroyImmediate(behaviour.GameObject);
            behaviour = null;
        }
        done();
    }

    /// <summary>Runs a routine on the framework's persistent host object, stepped once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        // Covers calls before Initialize, after Deinitialize, and after the host object was
        // destroyed while the service was still running.
        if (behaviour is null || behaviour.IsDestroyed)
            throw new InvalidOperationException("The frame host service is not initialized.");
        return behaviour.StartRoutine(routine);
    }

    private void RaiseUpdate() => Raise(Update, nameof(Update));

    private void RaiseLateUpdate() => Raise(LateUpdate, nameof(LateUpdate));

    private void OnPaused(bool paused) => Raise(ApplicationPaused, paused, nameof(ApplicationPaused));

    private void OnFocused(bool focused) => Raise(ApplicationFocused, focused, nameof(ApplicationFocused));

    private void OnQuitting() => Raise(ApplicationQuitting, nameof(ApplicationQuitting));

    private void OnDisabled() => Raise(Disabled, nameof(Disabled));

    // Every listener hears every frame and event, whatever an earlier one throws; raising allocates nothing.
    private static void Raise(Action? handlers, string name) => Listeners.Raise(handlers, name, ReportListener);

    private static void Raise(Action<bool>? handlers, bool value, string name) =>
        Listeners.Raise(handlers, value, name, ReportListener);

    /// <summary>
    /// The name passed in is that of the public event, so the log shows which one the failing
    /// listener was attached to.
    /// </summary>
    private static void ReportListener(string name, Exception e) =>
        Log.ErrorFormat("Frame host {0} listener failed:\n{1}", name, e);
}
