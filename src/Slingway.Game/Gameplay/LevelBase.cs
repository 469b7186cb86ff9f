using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>
/// The level controller of a level scene: registers the elements among its active descendants when created and
/// drives them through restart, run start, run stop and per-frame updates.
/// </summary>
public sealed class LevelBase : Component
{
    private readonly List<ILevelElement> levelElements = new();
    private readonly List<IPausableElement> pausableElements = new();
    private readonly List<ILevelElement> scratch = new();
    private bool started;
    private bool gameOverTriggered;
    private float startTime;
    private GameController? subscribed;

    /// <summary>Play the level as soon as it restarts (authored).</summary>
    public bool AutoPlayOnRestart;
    public System.Numerics.Vector3 camPos;
    public System.Numerics.Vector3 camRot;

    /// <summary>The level controller of the loaded level, found on demand (<see cref="SceneLookup"/>).</summary>
    public static LevelBase? Instance => SceneLookup.Find<LevelBase>();

    /// <summary>The level last played.</summary>
    public static LevelBase? ActiveLevelBase => Registry.Get<ActiveLevelHolder>()?.Level;

    public event Action? OnLevelRestarted;

    public bool IsStarted => started;
    public bool CanPause => started;
    public bool IsPaused { get; private set; }
    public bool GameOverTriggered => gameOverTriggered;
    public IReadOnlyList<ILevelElement> Elements => levelElements;

    /// <summary>
    /// What this level's elements share among themselves: the slingshot rig, made by the first element that asks
    /// (<see cref="Slingshot.SlingshotRig.Of"/>) and gone with the level.
    /// </summary>
    internal Slingshot.SlingshotRig? SharedRig { get; set; }

    /// <summary>Seconds since the run started; 0 when no run is in progress.</summary>
    public float PlayTime => started ? Engine.Time.Time - startTime : 0f;

    protected override void Awake()
    {
        Registry.Set(this);
        var pausables = new List<IPausableElement>();
        GameObject.GetComponentsInChildren(pausables);
        pausableElements.AddRange(pausables);
        var found = new List<ILevelElement>();
        GameObject.GetComponentsInChildren(found);
        foreach (var e in found)
        {
            if (levelElements.Contains(e)) continue;
            e.InitElement(this);
            levelElements.Add(e);
        }
        Restart();
    }

    protected override void Start()
    {
        subscribed = GameController.Instance;
        if (subscribed is null) return;
        subscribed.OnGamePaused += OnGamePaused;
        subscribed.OnGameStateWillChange += OnGameStateWillChange;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null && !GameController.GameWasDestroyed)
        {
            subscribed.OnGamePaused -= OnGamePaused;
            subscribed.OnGameStateWillChange -= OnGameStateWillChange;
        }
        SceneLookup.Forget(this);
    }

    protected override void Update()
    {
        if (!started || IsPaused) return;
        float dt = Engine.Time.DeltaTime;
        // Elements may add or remove elements while updating; those take part from the next frame.
        for (int i = 0, n = levelElements.Count; i < n && i < levelElements.Count; i++)
            levelElements[i].UpdateTime(dt);
    }

    /// <summary>Registers the elements among the object's active descendants.</summary>
    public void AddElement(GameObject? obj)
    {
        if (obj is null) return;
        scratch.Clear();
        obj.GetComponentsInChildren(scratch);
        AddElement(scratch);
    }

    /// <summary>Registers new elements, initialises them, then resets each in order.</summary>
    public void AddElement(IEnumerable<ILevelElement>? elements)
    {
        if (elements is null) return;
        var added = new List<ILevelElement>();
        foreach (var e in elements.ToList())
        {
            if (e is null || levelElements.Contains(e)) continue;
            levelElements.Add(e);
            e.InitElement(this);
            added.Add(e);
        }
        foreach (var e in added) e.ResetElement();
    }

    public void AddElement(ILevelElement element) => AddElement([element]);

    /// <summary>Unregisters without calling the elements.</summary>
    public void RemoveElement(GameObject? obj)
    {
        if (obj is null) return;
        scratch.Clear();
        obj.GetComponentsInChildren(scratch, includeInactive: true);
        RemoveElement(scratch);
    }

    public void RemoveElement(IEnumerable<ILevelElement>? elements)
    {
        if (elements is null) return;
        foreach (var e in elements.ToList()) levelElements.Remove(e);
    }

    public void RemoveElement(ILevelElement element) => levelElements.Remove(element);

    public void AddPauseElement(IEnumerable<IPausableElement>? elements)
    {
        if (elements is null) return;
        foreach (var e in elements)
            if (!pausableElements.Contains(e)) pausableElements.Add(e);
    }

    public void PlayLevel()
    {
        if (started) return;
        startTime = Engine.Time.Time;
        Registry.GetOrCreate(() => new ActiveLevelHolder()).Level = this;
        started = true;
        gameOverTriggered = false;
        ForEach(static e => e.StartElement());
        GameController.Instance?.SetGameState(GameState.GAMEPLAY);
    }

    public void StopLevel()
    {
        gameOverTriggered = false;
        started = false;
        ForEach(static e => e.StopElement());
    }

    /// <summary>Ends the run with results; further calls do nothing until the next play, stop or restart.</summary>
    public void GameOver()
    {
        if (gameOverTriggered) return;
        gameOverTriggered = true;
        started = false;
        ForEach(static e => e.StopElement());
        GameController.Instance?.SetGameState(GameState.GAME_OVER);
    }

    public void Restart()
    {
        // A restart is a natural pause for the collector. A background collection: a blocking one would stop every
        // thread of the process, and the level checker restarts hundreds of times, several levels at once.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        gameOverTriggered = false;
        started = false;
        ForEach(static e => e.StopElement());
        ForEach(static e => e.ResetElement());
        GameController.Instance?.SetGameState(GameState.TAP_TO_PLAY);
        IsPaused = false;
        OnLevelRestarted?.Invoke();
        if (AutoPlayOnRestart) PlayLevel();
    }

    public void PauseLevel()
    {
        if (!started || IsPaused) return;
        IsPaused = true;
        foreach (var p in pausableElements.ToArray()) p.PauseElement();
    }

    public void ResumeLevel()
    {
        if (!IsPaused) return;
        IsPaused = false;
        GameController.Instance?.SetGameState(GameState.GAMEPLAY);
        foreach (var p in pausableElements.ToArray()) p.ResumeElement();
    }

    private void ForEach(Action<ILevelElement> call)
    {
        foreach (var e in levelElements.ToArray()) call(e);
    }

    private void OnGamePaused(bool paused)
    {
        if (paused) GameController.Instance?.SetGameState(GameState.PAUSE);
    }

    private void OnGameStateWillChange(GameState current, GameState requested, ref bool preventChange)
    {
        if (requested == GameState.PAUSE) preventChange = true;
    }

    private sealed class ActiveLevelHolder
    {
        public LevelBase? Level;
    }
}
