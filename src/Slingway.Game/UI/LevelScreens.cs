using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Scenes;
using Slingway.Engine.UI;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.UI.Hud;
using Slingway.Game.UI.Results;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI;

/// <summary>What <see cref="LevelScreens.Build"/> put on a level's canvas.</summary>
/// <param name="Results">The slot the results screen is built into (drawn over the HUD, under the info message).</param>
/// <param name="HasResults">Whether a results screen was built; without one the development payout moves the game on.</param>
public sealed record LevelCanvas(Canvas Canvas, RectTransform Root, HudScreen Hud, RectTransform Results, bool HasResults, InfoMessage Info);

/// <summary>
/// The one place the screens of a level are put together: on every level scene that loads, one canvas with the HUD,
/// the results screen's slot over it (under the HUD's top row: the wallet and the chunks' bar) and the info message on
/// top, in that level's world palette. The canvas belongs
/// to the scene and goes with it.
/// </summary>
public sealed class LevelScreens : Component
{
    public const string ObjectName = "LevelScreens";
    public const string CanvasName = "LevelCanvas";
    public const int SortOrder = 10;

    private GameEngine? engine;

    /// <summary>The screens of the level on screen, once one has loaded.</summary>
    public LevelCanvas? Current { get; private set; }

    /// <summary>Builds the screens into every level scene from now on (and into the current one, if it is a level).</summary>
    public static LevelScreens Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.FindObjectOfType<LevelScreens>();
        if (existing is not null) return existing;
        var go = engine.CreateObject(ObjectName);
        go.DontDestroyOnLoad();
        var screens = go.AddComponent<LevelScreens>();
        if (LevelBase.Instance is not null) screens.Current = Build(engine);
        return screens;
    }

    protected override void Awake()
    {
        engine = Engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (engine is not null) engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.LoadProblem is not null || LevelBase.Instance is not { } level || level.GameObject.Scene != scene) return;
        Current = Build(Engine);
    }

    /// <summary>Builds the level's canvas into the active scene.</summary>
    public static LevelCanvas Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ui = UiSystem.For(engine);
        // "<sprite=0>" in any label is the coin.
        ui.DefaultSprites ??= UiArt.Shared.InlineSprites;
        var palette = HudPalette.For(WorldsConfigs.Instance.CurrentWorld);
        int chunks = LevelChunksController.Instance?.Chunks.Count ?? 0;

        var go = engine.CreateObject(CanvasName);
        var root = go.AddComponent<RectTransform>();
        var canvas = Canvas(go, SortOrder);
        // Portrait layouts keep all of themselves inside a landscape window: the HUD hangs from the edges at a
        // smaller scale instead of growing over the middle of the picture.
        go.GetComponent<CanvasScaler>()!.ScreenMatchMode = CanvasScreenMatchMode.Expand;

        var hud = HudView.Build(engine, root, palette, chunks);
        var results = Stretched(engine, root.Transform, "Results");
        bool hasResults = BuildResults(engine, results);
        // The wallet the coins fly to and the chunks' bar stay bright over the results' backdrop.
        hud.TopPanel.Transform.SetAsLastSibling();
        var info = HudView.BuildInfoMessage(engine, root, palette);
        // Until a results screen takes the run's reward, the development payout does, without its text.
        if (!hasResults) DevelopmentFlow.InstallPayout(engine);
        return new LevelCanvas(canvas, root, hud, results, hasResults, info);
    }

    /// <summary>The results screen in its slot; the coins fly to the HUD's wallet.</summary>
    private static bool BuildResults(GameEngine engine, RectTransform slot)
    {
        ResultsScreen.Build(engine, slot.Transform, withWallet: false);
        return true;
    }
}
