using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Framework.Localization;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;
using FrameworkApplication = Slingway.Framework.Utility.Application;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Core.States;

/// <summary>
/// Owner of the global <see cref="GameState"/> and its history, and of the launch, session and played-day counters.
/// Components request states and listen to the notifications instead of calling each other.
/// The history holds each state at most once, ordered by its latest entry; the last entry is the current state.
/// </summary>
public sealed class GameController
{
    public const string LanguageKey = "GameControllerLanguage";
    public const string FirstTimeInitialisedKey = "firstTimeGameControllerInitialised";
    public const string LaunchCountKey = "launchCountDataName";
    public const string LaunchCountLocalKey = "launchCountLocalDataName";
    public const string SessionCountKey = "sessionCountDataName";
    public const string LastLogInKey = "lastTimeLogInDateTimeDataName";
    public const string LogInDayCountKey = "logInDayCountDataName";
    public const string InstallationTimeKey = "installationServerDateTimeDataName";
    public const string ObjectControllerName = "GameController";

    public const int DefaultTargetFrameRate = 60;

    /// <summary>The frame rate the game asks of the platform.</summary>
    public static int ApplicationTargetFrameRate
    {
        get => Registry.Get<FrameRate>()?.Value ?? DefaultTargetFrameRate;
        set => Registry.Set(new FrameRate(value));
    }

    private sealed record FrameRate(int Value);

    private static readonly TimeSpan sessionPauseThreshold = TimeSpan.FromMinutes(1);

    private readonly List<GameState> statesHistory = new();
    private readonly UserDataManager userData;
    private readonly UserDataString language;
    private GameObject? objectController;
    private GameControllerBehaviour? objectControllerBehaviour;
    private ILocalizationService? localization;
    private bool _gameStateChangeEnabled;
    private bool firstLaunch;
    private int launchCount;
    private int sessionCount;
    private DateTime? lastLoginDayTime;
    private int logInDaysCount;
    private bool possibleiCloudSync;
    private DateTime? serverInstallationTime;
    private DateTime lastPauseDateTime;
    private bool isApplicationPaused;

    private GameController(UserDataManager userData)
    {
        this.userData = userData;
        language = new UserDataString(LanguageKey, "");
    }

    /// <summary>Raised before every requested change; a subscriber may veto it through the flag.</summary>
    public event GameStateWillChangeHandler? OnGameStateWillChange;

    /// <summary>Raised after the state changed; <see cref="CurrentGameState"/> is already the new state.</summary>
    public event GameStateChangedHandler? OnGameStateChangedEvent;

    /// <summary>Raised with true when the application pauses and false when it resumes.</summary>
    public event Action<bool>? OnGamePaused;

    /// <summary>Raised once when the game is torn down.</summary>
    public event Action? OnGameDestroyed;

    /// <summary>
    /// The controller the game's start-up created (<see cref="Create"/>); null once the game has been torn down.
    /// Where nothing created one (tests and tools that skip the start-up), the first read creates it over the
    /// current engine and the registered services, exactly as <see cref="Create"/> does.
    /// </summary>
    public static GameController? Instance
    {
        get
        {
            if (Lifetime.WasDestroyed)
                return null;
            return Registry.Get<GameController>() ?? Create(EngineAccess.Current, UserDataManager.Instance, FrameworkCore.GetService<IApplicationInfo>());
        }
    }

    /// <summary>The controller when one exists; never creates one.</summary>
    public static GameController? Existing => Registry.Get<GameController>();

    /// <summary>The persistent "GameController" object, when the controller was made with an engine current.</summary>
    public static GameObject? ObjectController => Existing?.objectController;

    /// <summary>An always-alive component for timed routines, on <see cref="ObjectController"/>.</summary>
    public static GameControllerBehaviour? Behaviour => Existing?.objectControllerBehaviour;

    /// <summary>Whether the game has been torn down; subscribers then skip unsubscribing.</summary>
    public static bool GameWasDestroyed => Lifetime.WasDestroyed;

    /// <summary>Called by the host once the application has loaded; creates the controller if there is none.</summary>
    public static void ApplicationLoaded()
    {
        if (!Lifetime.WasDestroyed && Existing is null)
            Create(EngineAccess.Current, UserDataManager.Instance, FrameworkCore.GetService<IApplicationInfo>());
    }

    public GameState CurrentGameState => statesHistory.Count == 0 ? GameState.LAUNCH : statesHistory[^1];

    /// <summary>The state before the current one, when the history holds at least two.</summary>
    public GameState? LastGameState => statesHistory.Count >= 2 ? statesHistory[^2] : null;

    /// <summary>The visited states, oldest first.</summary>
    public IReadOnlyList<GameState> StatesHistory => statesHistory;

    /// <summary>While false, every request and going back is ignored.</summary>
    public bool GameStateChangeEnabled
    {
        get => _gameStateChangeEnabled;
        set => _gameStateChangeEnabled = value;
    }

    public bool IsFirstLaunch => firstLaunch;

    public int LaunchCount => launchCount;

    public int SessionCount => sessionCount;

    public int LoginDaysCount => logInDaysCount;

    /// <summary>The stored launch count and its local copy disagreed at start (the store was restored or synced).</summary>
    public bool PossibleiCloudSync => possibleiCloudSync;

    public bool IsApplicationPaused => isApplicationPaused;

    /// <summary>The time this controller's previous start was recorded, if any.</summary>
    public DateTime? LastLoginDayTime => lastLoginDayTime;

    /// <summary>Server time of the first start; reading it before one was stored gives the server time now.</summary>
    public DateTime ServerInstallationTime
    {
        get
        {
            serverInstallationTime ??= userData.LoadDateTime(InstallationTimeKey);
            return serverInstallationTime ?? ServerTime.Time;
        }
        set
        {
            serverInstallationTime = value;
            userData.Save(InstallationTimeKey, value);
        }
    }

    /// <summary>The name of the language chosen last, "" when none was.</summary>
    public string Language => language.Value;

    /// <summary>Requests <paramref name="state"/>: ignored while changes are disabled, for the current state, or when vetoed.</summary>
    public void SetGameState(GameState state, params object[]? args)
    {
        if (!_gameStateChangeEnabled || state == CurrentGameState)
            return;

        var preventChange = false;
        RaiseWillChange(CurrentGameState, state, ref preventChange, consultVeto: true);
        if (preventChange)
            return;

        if (state == GameState.DREAM_MACHINE)
            statesHistory.Clear();
        else
            statesHistory.Remove(state);
        statesHistory.Add(state);

        RaiseChanged(state, args is null || args.Length == 0 ? [] : args);
    }

    /// <summary>Goes back to <see cref="LastGameState"/>; listeners are told first but cannot veto it.</summary>
    public void SetLastGameState()
    {
        if (!_gameStateChangeEnabled || LastGameState is not { } last)
            return;

        var ignored = false;
        RaiseWillChange(CurrentGameState, last, ref ignored, consultVeto: false);
        statesHistory.RemoveAt(statesHistory.Count - 1);
        RaiseChanged(last, []);
    }

    /// <summary>Pause and focus entry point; the second of a pause and focus pair is ignored.</summary>
    public void GamePaused(bool paused)
    {
        if (paused == isApplicationPaused)
            return;
        isApplicationPaused = paused;
        if (paused)
            lastPauseDateTime = ServerTime.Time;
        else if (ServerTime.Time - lastPauseDateTime > sessionPauseThreshold)
            IncreaseSessionCount();

        Listeners.Raise(OnGamePaused, paused, nameof(OnGamePaused), ReportSubscriber);
    }

    /// <summary>Tears the game down: notifies, then leaves <see cref="Instance"/> null for the rest of the process.</summary>
    public void GameDestroyed()
    {
        var lifetime = Lifetime;
        if (lifetime.WasDestroyed)
            return;

        Listeners.Raise(OnGameDestroyed, nameof(OnGameDestroyed), ReportSubscriber);

        FrameworkCore.InitializationSucceeded -= OnCoreInitialized;
        if (localization is not null)
            localization.LanguageChanged -= OnLanguageChanged;
        Registry.Remove(this);
        lifetime.WasDestroyed = true;
    }

    private static GameControllerLifetime Lifetime => Registry.GetOrCreate(() => new GameControllerLifetime());

    /// <summary>
    /// Creates the process's controller, in this order: the pause receiver, the controller itself (registered), its
    /// persistent "GameController" object, state changes enabled, this start's launch, day and session counts (stored
    /// at once), the installation time on a first launch, the frame rate, the application paths for worker threads,
    /// and the stored language once the framework is up. Without an engine (logic tests) no objects are made and the
    /// frame rate is left alone.
    /// </summary>
    /// <exception cref="InvalidOperationException">A controller exists already, or the game was torn down.</exception>
    public static GameController Create(GameEngine? engine, UserDataManager userData, IApplicationInfo? application)
    {
        ArgumentNullException.ThrowIfNull(userData);
        if (Lifetime.WasDestroyed)
            throw new InvalidOperationException("The game was torn down; no controller is made for the rest of the process");
        if (Existing is not null)
            throw new InvalidOperationException("The game controller exists already; it is created once, at start-up");

        if (engine is not null)
            EnsurePauseReceiver(engine);

        var controller = new GameController(userData);
        Registry.Set(controller);
        if (engine is not null)
            controller.CreateObjectController(engine);

        controller._gameStateChangeEnabled = true;
        controller.lastPauseDateTime = ServerTime.Time;

        userData.Attach(controller);
        controller.RefreshLaunchCounts(userData);
        controller.RefreshPlayedDays(userData);
        controller.IncreaseSessionCount();
        // A first launch has no installation time yet; one already stored (the first-start flag was lost) is kept.
        if (controller.firstLaunch && userData.LoadDateTime(InstallationTimeKey) is null)
            controller.ServerInstallationTime = ServerTime.Time;
        // The counters of this start are committed at once, not at the first flush point.
        userData.SaveData();

        if (engine is not null)
            engine.Rendering.Quality.TargetFrameRate = ApplicationTargetFrameRate;
        CacheApplicationPaths(application);

        if (FrameworkCore.IsInitialized)
            controller.OnCoreInitialized();
        else
            FrameworkCore.InitializationSucceeded += controller.OnCoreInitialized;
        return controller;
    }

    // Once the framework is up: reapply the language chosen last and keep storing the player's choices.
    private void OnCoreInitialized()
    {
        FrameworkCore.InitializationSucceeded -= OnCoreInitialized;
        if (!ReferenceEquals(Existing, this) || localization is not null)
            return; // torn down, or replaced (a test reset the registry)
        localization = FrameworkCore.GetService<ILocalizationService>();
        if (localization is null)
            return;
        var stored = language.Value;
        if (stored.Length > 0)
            localization.SetActiveLanguage(stored);
        localization.LanguageChanged += OnLanguageChanged;
    }

    private void OnLanguageChanged(ILanguage changed)
    {
        if (ReferenceEquals(Existing, this) && changed is not null && !string.IsNullOrEmpty(changed.Name))
            language.Value = changed.Name;
    }

    // Worker threads read the application paths from the framework's copy, never from the engine.
    private static void CacheApplicationPaths(IApplicationInfo? application)
    {
        if (application is null)
        {
            EngineLog.Warning("GameController: no application information is registered; application paths stay empty.");
            return;
        }
        FrameworkApplication.CacheRuntimeValues(application);
    }

    private static void EnsurePauseReceiver(GameEngine engine)
    {
        if (engine.FindObjectOfType<ApplicationPauseReceiver>(includeInactive: true) is not null)
            return;
        var host = engine.CreateObject(ApplicationPauseReceiver.ObjectName);
        host.DontDestroyOnLoad();
        host.AddComponent<ApplicationPauseReceiver>();
    }

    private void CreateObjectController(GameEngine engine)
    {
        // The template is optional content; without it the object starts empty.
        var host = engine.Resources.FindFile(ObjectControllerName, ".json") is not null
            ? engine.Instantiate(ObjectControllerName)
            : null;
        host ??= engine.CreateObject(ObjectControllerName);
        host.Name = ObjectControllerName;
        objectControllerBehaviour = host.GetComponent<GameControllerBehaviour>() ?? host.AddComponent<GameControllerBehaviour>();
        if (host.GetComponent<GameControllerInputManager>() is null)
            host.AddComponent<GameControllerInputManager>();
        host.DontDestroyOnLoad();
        objectController = host;
    }

    private void RefreshLaunchCounts(UserDataManager userData)
    {
        firstLaunch = !userData.LoadBool(FirstTimeInitialisedKey, false);
        userData.Save(FirstTimeInitialisedKey, true);

        var localCount = userData.LoadInt(LaunchCountLocalKey, 0);
        var mainCount = userData.LoadInt(LaunchCountKey, 0);
        possibleiCloudSync = localCount != mainCount;

        launchCount = mainCount + 1;
        userData.Save(LaunchCountKey, launchCount);
        userData.Save(LaunchCountLocalKey, launchCount);
    }

    private void RefreshPlayedDays(UserDataManager userData)
    {
        lastLoginDayTime = userData.LoadDateTime(LastLogInKey);
        logInDaysCount = userData.LoadInt(LogInDayCountKey, 1);
        var now = ServerTime.Time;

        if (lastLoginDayTime is { } last && now > last)
        {
            if (last.DayOfYear < now.DayOfYear)
                logInDaysCount++;
            else if (last.Year < now.Year)
                logInDaysCount++;
        }

        userData.Save(LogInDayCountKey, logInDaysCount);
        userData.Save(LastLogInKey, now);
    }

    private void IncreaseSessionCount()
    {
        sessionCount = Math.Max(userData.LoadInt(LaunchCountKey, 0), userData.LoadInt(SessionCountKey, 0)) + 1;
        userData.Save(SessionCountKey, sessionCount);
    }

    private void RaiseWillChange(GameState current, GameState next, ref bool preventChange, bool consultVeto)
    {
        var args = new WillChangeArgs(current, next, preventChange);
        Listeners.Raise(OnGameStateWillChange, ref args,
            static (GameStateWillChangeHandler handler, ref WillChangeArgs a) =>
                handler(a.Current, a.Next, ref a.PreventChange),
            nameof(OnGameStateWillChange), ReportSubscriber);
        preventChange = consultVeto && args.PreventChange;
    }

    private void RaiseChanged(GameState state, object[] args)
    {
        var changed = new ChangedArgs(state, args);
        Listeners.Raise(OnGameStateChangedEvent, ref changed,
            static (GameStateChangedHandler handler, ref ChangedArgs a) => handler(a.State, a.Args),
            nameof(OnGameStateChangedEvent), ReportSubscriber);
    }

    // One failing listener must not keep the others from hearing about the change.
    private static void ReportSubscriber(string notification, Exception e) =>
        EngineLog.Error($"GameController: a {notification} subscriber failed: {e}");

    private struct WillChangeArgs(GameState current, GameState next, bool preventChange)
    {
        public readonly GameState Current = current;
        public readonly GameState Next = next;
        public bool PreventChange = preventChange;
    }

    private readonly struct ChangedArgs(GameState state, object[] args)
    {
        public readonly GameState State = state;
        public readonly object[] Args = args;
    }

    private sealed class GameControllerLifetime
    {
        public bool WasDestroyed;
    }
}
