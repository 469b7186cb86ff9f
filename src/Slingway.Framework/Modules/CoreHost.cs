/*
 * Runs the service life cycle as a chain of continuations instead of one blocking call. Initialize
 * claims the state, prepares diagnostics and the optional scene, then lets the remote handler call
 * StartServices, which sorts the services and hands them to a StartUp. StartUp starts one service
 * at a time and resumes when that service reports, until Finish publishes success or failure.
 * Deinitialize and a failed start share StopStarted, which walks the started services backwards.
 * The state field decides which calls are accepted, and the list of started services records what
 * has to be stopped.
 */
using Slingway.Engine;
using Slingway.Engine.Scenes;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>
/// The instance behind <see cref="Core"/>: the registered services, their start-up and shutdown, the configuration
/// store, the type registry and the native receivers. Start-up and shutdown run on the main thread; a service may
/// report from any thread and the sequence continues on the main thread.
/// </summary>
public sealed class CoreHost
{
    /// <summary>
    /// Guards the state checks that accept or refuse a call, replacements of the services array and
    /// access to the started list. A service's Initialize and Deinitialize are called outside it,
    /// so they can block or call back without holding it.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Replaced as a whole under the gate and not changed in place, so readers can loop over the
    /// array they got without locking.
    /// </summary>
    private volatile object[] services = [];
    /// <summary>
    /// Services that reported success, in the order they did so. StopStarted takes from the end; a
    /// service that failed is not in here.
    /// </summary>
    private readonly List<ICoreService> initialized = [];
    /// <summary>
    /// Goes NotInitialized, Initializing, Initialized, Deinitializing and back to NotInitialized; a
    /// failed start returns from Initializing straight to NotInitialized. Volatile because it is
    /// also read without the gate.
    /// </summary>
    private volatile CoreState state = CoreState.NotInitialized;
    private readonly RemoteConfigurationHandler remote;
    /// <summary>
    /// Null when no scene is configured, when loading failed, or while a requested scene has yet to
    /// arrive.
    /// </summary>
    private Scene? initializationScene;

    public CoreHost() : this(new ConfigurationStore(ConfigurationStore.DefaultDirectory))
    {
    }

    public CoreHost(ConfigurationStore configuration)
    {
        Configuration = configuration;
        remote = new RemoteConfigurationHandler(this);
        // Replaced diagnostics take effect at once, without waiting for the next start-up.
        Configuration.NodeReplaced += key =>
        {
            if (key == DiagnosticsNodeKey)
                ApplyDiagnostics();
        };
    }

    /// <summary>The node whose "throwExceptions" switches the framework's soft throws to real ones.</summary>
    public const string DiagnosticsNodeKey = "diagnostics";

    public ConfigurationStore Configuration { get; }

    public TypeRegistry Types { get; } = new();

    public NativeReceivers Receivers { get; } = new();

    public CoreState State => state;

    public bool IsInitialized => state == CoreState.Initialized;

    /// <summary>Services in their last start-up order (registration order before the first start-up).</summary>
    public IReadOnlyList<object> Services => services;

    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    /// <summary>
    /// Registers a service. Services implementing <see cref="ICoreService"/> are started and stopped by
    /// <see cref="Initialize"/> and <see cref="Deinitialize"/>; others are only offered to the lookup.
    /// </summary>
    public void AddService(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (gate)
        {
            // Plain services (platform handles, remote values) may arrive at any time; lifecycle services only
            // before the start-up, which orders them.
            if (service is ICoreService && state != CoreState.NotInitialized)
            {
                // A refused service is only logged; the caller gets no exception or result to
                // check.
                Log.WarningFormat("Service '{0}' cannot be added while Core is {1}.", service.GetType().Name, state);
                return;
            }
            // Adding a service twice is a no-op, and the remote handler is not told about it a
            // second time.
            if (services.Contains(service))
                return;
            services = [.. services, service];
        }
        if (service is IRemoteConfigSource source)
            remote.SourceAdded(source);
    }

    /// <summary>
    /// Registers <paramref name="service"/> as the one plain <typeparamref name="T"/>: plain services that already are
    /// a <typeparamref name="T"/> leave the lookup. For platform adapters, which a test or a tool may swap.
    /// </summary>
    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        // A lifecycle service swapped in here would bypass the state check in AddService and the
        // start-up order.
        if (service is ICoreService)
            throw new ArgumentException("Services with a start-up are added with AddService", nameof(service));
        // Drops the plain services that are a T and appends the new one. With plain A and B both a
        // T, the result holds neither, only the new service at the end. Lifecycle services that
        // are a T stay, and GetService finds them first because they stand earlier.
        lock (gate)
            services = [.. services.Where(s => s is ICoreService || s is not T), service];
        if (service is IRemoteConfigSource source)
            remote.SourceAdded(source);
    }

    public bool RemoveService(object service)
    {
        lock (gate)
        {
            // Removal works only while nothing is started, since the start-up order and the
            // started list refer to the services.
            if (state != CoreState.NotInitialized || !services.Contains(service))
                return false;
            services = services.Where(s => !ReferenceEquals(s, service)).ToArray();
            return true;
        }
    }

    /// <summary>The first registered service that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class
    {
        // Array order decides between several matches. StartServices moves lifecycle services to
        // the front in start order, so the winner can differ before and after a start-up.
        foreach (object service in services)
        {
            if (service is T found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The callback receives the outcome from Finish, possibly after this method has returned. A
    /// refused call only logs and does not run its callback.
    /// </summary>
    public void Initialize(Action<bool>? callback = null)
    {
        lock (gate)
        {
            switch (state)
            {
                case CoreState.Initialized:
                    Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
                    return;
                case CoreState.Initializing:
                    Log.Warning("Core is in process of initialization. Cannot Initialize it again until current " +
                        "initialization process fails or until it's deinitialized.");
                    return;
                case CoreState.Deinitializing:
                    Log.Warning("Core is being deinitialized. Cannot Initialize it until deinitialization finished.");
                    return;
            }
            // Set under the same lock as the check, so two concurrent calls cannot both begin a
            // start-up.
            state = CoreState.Initializing;
        }
        // Has to precede the service steps, whose reports are brought back to the main thread.
        ThreadUtility.SetMainThreadId();
        EngineLogBridge.Install();
        ApplyDiagnostics();
        // Listeners already see Initializing: they can still add plain services, but a lifecycle
        // service is refused from here on.
        Raise(WillInitialize, nameof(WillInitialize));
        CheckConfigurationHash();
        LoadInitializationScene();
        // StartServices reads the core node again, so content replaced before it runs still
        // affects ordering and ignored failures. The scene name was read earlier and is not looked
        // at again.
        remote.Start(() => StartServices(callback));
    }

    /// <summary>
    /// Reports a mismatch but does not stop the start-up. Matching files and an absent record both
    /// give null and pass silently.
    /// </summary>
    private void CheckConfigurationHash()
    {
        var mismatch = ConfigurationIntegrity.FindMismatch(Configuration.Directory, out _);
        if (mismatch is null)
            return;
        Log.WarningFormat("Core configuration in '{0}' does not match its recorded hash: {1}.", Configuration.Directory, mismatch);
        // The services have not started yet, so the sink must be usable before any Initialize of
        // its own.
        var sink = GetService<ITrackingEventSink>();
        if (sink is null)
        {
            Log.WarningFormat("Tracking event '{0}' not sent: no tracking event sink is registered.", ConfigurationIntegrity.MismatchEvent);
            return;
        }
        try
        {
            sink.TrackEvent(ConfigurationIntegrity.MismatchEvent);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Tracking event '{0}' failed:\n{1}", ConfigurationIntegrity.MismatchEvent, e);
        }
    }

    // Scene content that the framework's start-up needs (receivers, splash helpers) lives for the start-up only.
    private void LoadInitializationScene()
    {
        var name = Configuration.GetNode<CoreConfigNode>(CoreConfigNode.NodeKey).initializationScene;
        if (string.IsNullOrEmpty(name))
            return;
        // Get is used because a missing engine is a handled case: the start-up goes on without the
        // scene.
        var engine = Registry.Get<GameEngine>();
        if (engine is null)
        {
            Log.ErrorFormat("Core initialization scene '{0}' not loaded: no engine is running.", name);
            return;
        }
        // Taken before the load so that it can be made active again afterwards.
        var inPlay = engine.Scenes.ActiveScene;
        if (!engine.Scenes.LoadScene(name, LoadSceneMode.Additive))
        {
            Log.ErrorFormat("Core initialization scene '{0}' does not exist; starting without it.", name);
            return;
        }
        initializationScene = engine.Scenes.GetSceneByName(name);
        // Objects made meanwhile belong to the scene in play, not to one that is about to go.
        if (initializationScene is not null && inPlay.IsLoaded)
            engine.Scenes.SetActiveScene(inPlay);
        if (initializationScene is null)
        {
            // Asked for inside a frame: the scene arrives at the frame's end.
            void Arrived(Scene scene, LoadSceneMode mode)
            {
                // Other scenes may load first; the handler stays subscribed until the named one
                // arrives.
                if (scene.Name != name)
                    return;
                engine.Scenes.SceneLoaded -= Arrived;
                // The start-up may have ended before the scene arrived. UnloadInitializationScene
                // had nothing to unload then, so the scene is unloaded here.
                if (state == CoreState.Initializing)
                    initializationScene = scene;
                else
                    engine.Scenes.UnloadScene(scene);
            }
            engine.Scenes.SceneLoaded += Arrived;
        }
    }

    private void UnloadInitializationScene()
    {
        // The field is cleared first, so a second call finds nothing. The scene's own engine
        // unloads it, whatever the registry holds by now.
        var scene = initializationScene;
        initializationScene = null;
        if (scene is { IsLoaded: true })
            scene.Engine.Scenes.UnloadScene(scene);
    }

    /// <summary>
    /// GetPropertyTree gives an empty tree for a node without JSON, so GetJson is asked first to
    /// tell "no node" (null) from "empty node".
    /// </summary>
    private void ApplyDiagnostics() =>
        Exceptions.Initialize(Configuration.GetJson(DiagnosticsNodeKey) is null
            ? null
            : Configuration.GetPropertyTree(DiagnosticsNodeKey));

    private void StartServices(Action<bool>? callback)
    {
        var config = Configuration.GetNode<CoreConfigNode>(CoreConfigNode.NodeKey);
        List<ICoreService> order;
        Dictionary<ICoreService, List<Type>> missing;
        try
        {
            // Missing requirements do not throw; they come back per service and are judged when
            // that service's turn comes. Only a cycle ends the start-up here, before any service
            // has started.
            order = ServiceOrdering.Sort(services.OfType<ICoreService>().ToList(), config, out missing);
        }
        catch (InvalidOperationException cycle)
        {
            var failure = new InvalidOperationException(string.Format(
                "Core initialization failed. Cyclic dependency between services found. Details can be found in " +
                "inner exception:\n'{0}'", cycle.Message), cycle);
            Log.Error(failure.Message);
            Finish(false, callback);
            return;
        }
        // The array is read again inside the lock, so plain services added since the sort are
        // kept. Lifecycle services cannot have changed, because AddService and RemoveService
        // refuse them while Initializing.
        lock (gate)
        {
            // Keep lookups in start-up order; plain services follow.
            services = [.. order, .. services.Where(s => s is not ICoreService)];
        }
        new StartUp(this, order, missing, config, callback).Next();
    }

    /// <summary>
    /// Accepted only from Initialized; a refused call logs a warning and does not run its callback.
    /// </summary>
    public void Deinitialize(Action? callback = null)
    {
        lock (gate)
        {
            if (state == CoreState.Deinitializing)
            {
                Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current " +
                    "one is finished.");
                return;
            }
            if (state != CoreState.Initialized)
            {
                Log.Warning("Cannot start deinitialization process until Core is initialized.");
                return;
            }
            state = CoreState.Deinitializing;
        }
        // The remote handler stops after the last service. The state is reset before the callback,
        // so the callback may call Initialize again.
        StopStarted(() =>
        {
            remote.Stop();
            state = CoreState.NotInitialized;
            Invoke(callback);
        });
    }

    // Stops the started services in reverse order, each after the previous reported.
    private void StopStarted(Action then)
    {
        // With A, B and C started, C is taken and stopped, its report calls this method again for
        // B, then A, and the empty list finally runs the continuation.
        ICoreService? last;
        lock (gate)
        {
            if (initialized.Count == 0)
            {
                last = null;
            }
            else
            {
                last = initialized[^1];
                // Removed before it is stopped, so a service that throws is not tried again.
                initialized.RemoveAt(initialized.Count - 1);
            }
        }
        if (last is null)
        {
            then();
            return;
        }
        Log.InfoFormat("Deinitialize service of type '{0}'", last.GetType().Name);
        // Lets a service that reports and then throws, or reports twice, advance the sequence just
        // once.
        var once = new OnceOnMainThread(() => StopStarted(then));
        try
        {
            last.Deinitialize(once.Run);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Service '{0}' failed to deinitialize:\n{1}", last.GetType().Name, e);
            // A throw counts as stopped; otherwise the remaining services would stay running.
            once.Run();
        }
    }

    private void Finish(bool success, Action<bool>? callback)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", nameof(Core), success ? "success" : "failure");
        UnloadInitializationScene();
        if (success)
        {
            // Set before the event and the callback, so both see IsInitialized as true.
            state = CoreState.Initialized;
            Raise(InitializationSucceeded, nameof(InitializationSucceeded));
            Invoke(callback, true);
            return;
        }
        // Stop what did start, so a later Initialize starts every service afresh.
        StopStarted(() =>
        {
            remote.Stop();
            state = CoreState.NotInitialized;
            Raise(InitializationFailed, nameof(InitializationFailed));
            Invoke(callback, false);
        });
    }

    private static void Raise(Action? handlers, string name) =>
        Listeners.Raise(handlers, name, static (what, e) => Log.ErrorFormat("Core.{0} listener failed:\n{1}", what, e));

    private static void Invoke(Action<bool>? callback, bool success) =>
        Listeners.Raise(callback, success, "initialization",
            static (what, e) => Log.ErrorFormat("Core {0} callback failed:\n{1}", what, e));

    private static void Invoke(Action? callback) =>
        Listeners.Raise(callback, "deinitialization",
            static (what, e) => Log.ErrorFormat("Core {0} callback failed:\n{1}", what, e));

    /// <summary>
    /// A failure is tolerated if the service itself says so or the configuration names it. The list
    /// may be null when the configuration sets it to null.
    /// </summary>
    private static bool IsIgnored(CoreConfigNode config, ICoreService service) =>
        !service.FailsCoreInitialization
        || (config.ignoredServiceFailures ?? []).Any(name => ServiceOrdering.NameMatches(service, name));

    /// <summary>
    /// Holds the progress of one start-up between service reports; each start-up makes a new one,
    /// so earlier failures do not carry over.
    /// </summary>
    private sealed class StartUp(
        CoreHost host,
        List<ICoreService> order,
        Dictionary<ICoreService, List<Type>> missing,
        CoreConfigNode config,
        Action<bool>? callback)
    {
        /// <summary>
        /// Compared by reference, so two services that count as equal are still tracked apart.
        /// </summary>
        private readonly HashSet<ICoreService> failed = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Position of the next service to start, advanced before the current one runs so that a
        /// resumed loop continues behind it.
        /// </summary>
        private int index;

        /// <summary>
        /// Starts at most one service per call; the loop repeats only past services with an unmet
        /// but ignored requirement. With A, B, C, where A failed and was ignored and B requires A,
        /// B is not started: C follows if B is ignorable too, otherwise the start-up fails.
        /// </summary>
        public void Next()
        {
            while (index < order.Count)
            {
                var service = order[index++];
                string? unmet = UnmetRequirement(service);
                if (unmet is not null)
                {
                    Log.Error(unmet);
                    if (!Failed(service))
                        return;
                    continue;
                }
                var once = new OnceOnMainThread<bool>(ok => Completed(service, ok));
                try
                {
                    service.Initialize(once.Run);
                }
                catch (Exception e)
                {
                    Log.ErrorFormat("Service '{0}' threw while initializing:\n{1}", service.GetType().Name, e);
                    // Counts as a failure unless the service had already reported before throwing.
                    once.Run(false);
                }
                // The service reports later; Completed resumes the loop.
                return;
            }
            // Reached when the list is used up, also when it was empty or some failures were
            // ignored.
            host.Finish(true, callback);
        }

        private void Completed(ICoreService service, bool ok)
        {
            if (ok)
            {
                // Recorded before the next service starts, so a later failure stops this one as
                // well.
                lock (host.gate)
                    host.initialized.Add(service);
                Log.InfoFormat("Initialize service of type '{0}'", service.GetType().Name);
                Next();
                return;
            }
            if (Failed(service))
                Next();
        }

        // Answers whether the start-up goes on after this failure.
        private bool Failed(ICoreService service)
        {
            failed.Add(service);
            if (IsIgnored(config, service))
            {
                Log.WarningFormat("Service '{0}' failed to initialize; its failure is ignored.", service.GetType().Name);
                return true;
            }
            Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'",
                service.GetType().Name);
            // The failing service is not in the started list, so its Deinitialize is not called;
            // it must clean up after itself.
            host.Finish(false, callback);
            return false;
        }

        private string? UnmetRequirement(ICoreService service)
        {
            // Names just the first missing type, even when several are missing.
            if (missing.TryGetValue(service, out var types) && types.Count > 0)
                return $"Service '{service.GetType().Name}' requires '{types[0].Name}', which is not registered.";
            foreach (var required in service.RequiredServices ?? [])
            {
                // One failed provider is enough to block the service, even if another service of
                // the required type has started.
                var provider = failed.FirstOrDefault(required.IsInstanceOfType);
                if (provider is not null)
                    return $"Service '{service.GetType().Name}' requires '{required.Name}', which failed to initialize.";
            }
            return null;
        }
    }
}
