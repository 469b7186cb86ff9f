using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Progression;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// The main menu's pages on one paged scroll, each page a game state: scrolling to a page requests its state, and a
/// state requested elsewhere (the back key, a button) scrolls to its page. The 3D camera rig behind the UI slides
/// with the scroll, scaled by <see cref="cameraContainerPosMultiplier"/>.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>One state per page, in page order.</summary>
    public List<GameState> pages = new();
    public ScrollSnapRect? scrollSnapRect;
    public Transform? cameraContainer;
    public Vector2 cameraContainerPosMultiplier = new(0.01f, 0.01f);

    private Action<int>? pageChanged;
    private GameController? controller;

    /// <summary>The menu of the loaded scene, if any.</summary>
    public static MainMenu? Current => Registry.Get<MainMenu>() is { IsDestroyed: false } menu ? menu : null;

    protected override void Awake()
    {
        Registry.Set(this);
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += StateChanged;
    }

    // The scroll is given by whoever builds the menu, after the component is added.
    protected override void Start()
    {
        pageChanged = PageChanged;
        scrollSnapRect?.CurrentPageChanged.AddListener(pageChanged);
    }

    protected override void OnDestroy()
    {
        if (pageChanged is not null) scrollSnapRect?.CurrentPageChanged.RemoveListener(pageChanged);
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= StateChanged;
        Registry.Remove(this);
    }

    /// <summary>The page of <paramref name="state"/>, or -1 when no page carries it.</summary>
    public int PageOf(GameState state) => pages.IndexOf(state);

    /// <summary>The state of the page the scroll shows.</summary>
    public GameState? CurrentPageState =>
        scrollSnapRect is { } s && s.CurrentPage >= 0 && s.CurrentPage < pages.Count ? pages[s.CurrentPage] : null;

    /// <summary>Asks for the state of the page in view; the menu starts in it once the scene is up.</summary>
    public void EnterCurrentPage()
    {
        int page = scrollSnapRect?.PageCount > 0 ? scrollSnapRect.CurrentPage : scrollSnapRect?.startingPage ?? 0;
        if (page >= 0 && page < pages.Count) GameController.Instance?.SetGameState(pages[page]);
    }

    private void PageChanged(int page)
    {
        // Pages beyond the list have no state to ask for.
        if (page < 0 || page >= pages.Count) return;
        GameController.Instance?.SetGameState(pages[page]);
    }

    private void StateChanged(GameState state, object[] args)
    {
        int page = pages.IndexOf(state);
        if (page < 0 || scrollSnapRect is null || scrollSnapRect.PageCount == 0 || scrollSnapRect.CurrentPage == page) return;
        scrollSnapRect.LerpToPage(page);
    }

    protected override void LateUpdate()
    {
        if (cameraContainer is null || scrollSnapRect is null) return;
        var p = scrollSnapRect.PagePosition * cameraContainerPosMultiplier;
        cameraContainer.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// Covers the screen and loads the menu scene; once it is built the page lifts on the menu's play page. A menu
    /// that cannot be loaded, whatever the reason, puts the player in the current world's level instead, with one
    /// log line.
    /// </summary>
    public static void LoadMainMenu() => LoadMainMenu(SceneFlow.MainMenuScene);

    /// <summary><see cref="LoadMainMenu()"/> for a menu scene of another name (content may rename it).</summary>
    public static void LoadMainMenu(string sceneName)
    {
        SceneFlow.ChangeScene(sceneName, _ =>
        {
            ILoadingPage.Current.Hide();
            if (Current is { } menu) menu.EnterCurrentPage();
            else GameController.Instance?.SetGameState(GameState.MAIN_MENU_PLAY);
        }, problem => MenuFailed(sceneName, problem));
    }

    private static void MenuFailed(string sceneName, ContentProblem problem)
    {
        var level = WorldsConfigs.Instance.CurrentWorld.LevelsConfig ?? FirstPlayable();
        EngineLog.Error($"The main menu ('{sceneName}') could not be loaded ({problem.Cause}); " +
            (level is null ? "no level to fall back to" : $"starting '{level.Config.SceneName}' instead"));
        if (level is null) return;
        // Not from inside the failed load's own notification: the next frame starts a change of its own.
        if (GameController.Behaviour is { } host) host.StartRoutine(NextFrame(level.LoadCurrentLevel));
        else level.LoadCurrentLevel();
    }

    private static System.Collections.IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static LevelsConfig? FirstPlayable()
    {
        foreach (var w in WorldsConfigs.Instance.Worlds)
            if (w.LevelsConfig is { } l && w.IsUnlocked) return l;
        return null;
    }
}
