/*
 * Follows the player into, around and out of the main menu: first and later launches, page
 * changes, the back key and scenes that fail to load. MenuTestBase supplies the running game, its
 * host, store and captured errors; StartGame begins without a menu, while OpenMenu returns the
 * parts of an open one. Scene loads and glides take frames, so tests wait on the host for a
 * condition before asserting. Failed loads must leave the player somewhere playable and the reason
 * in the log.
 */
using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.UI;
using Slingway.Game.UI.Menu;
using Slingway.Game.UI.Screens;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>How the menu is reached and left: later launches, its pages and their states, the back key, failed loads.</summary>
public sealed class MainMenuFlowTests : MenuTestBase
{
    [Fact]
    public void TheFirstLaunch_GoesStraightIntoTheLevel_ALaterOneOpensTheMenuOnItsPlayPage()
    {
        StartGame(loadFirstScene: true);
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == "Meadow1", 5, "the first level");
        Assert.Null(MainMenuParts.Current);

        Assert.True(Store.GetInt(GameController.FirstTimeInitialisedKey) == 1, "the first launch is remembered");
        // Leaves the first launch in another scene, so the menu found later cannot be a leftover
        // of where the player was.
        Engine.Scenes.LoadScene("Canyon1");
        Frames(2);
        // The next launch: the same store, a new process.
        Slingway.Engine.Registry.Reset();
        CaptureEngineLog();
        Slingway.Framework.Modules.Core.SetService<Slingway.Engine.Prefs.IPreferenceStore>(Store);
        using var second = new Slingway.Engine.HeadlessHost(Slingway.Engine.Resources.ContentLocator.Find());
        second.Engine.MakeCurrent();
        // A new engine knows none of the test scenes, so each world's level scene is registered as
        // a single object. The pattern skips worlds whose scene name is null or empty.
        foreach (var w in Content)
            if (w.LevelsConfig?.Config.SceneName is { Length: > 0 } scene) second.Engine.Scenes.Register(scene, s => s.CreateObject(scene));
        Slingway.Game.Startup.GameBootstrap.Start(second.Engine, Slingway.Engine.Platform.PlatformServices.InMemory(Store), new Slingway.Game.Startup.GameStartOptions
        {
            StartFramework = false, DevelopmentFlow = false, Sounds = false, IsBatchMode = true,
        });
        // The state alone is not enough: the loading page must also be gone before the menu counts
        // as open.
        second.RunUntil(() => MainMenuParts.Current is not null && GameController.Instance!.CurrentGameState == GameState.MAIN_MENU_PLAY && !LoadingPage.IsShowed, 10,
            "the menu on the second launch");
        Assert.Equal(SceneFlow.MainMenuScene, second.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(MainMenuView.PlayPage, MainMenuParts.Current!.Scroll!.CurrentPage);
    }

    [Fact]
    public void EachPageCarriesItsState_BothWays_AndTheCameraRigSlidesWithTheScroll()
    {
        // The rig starts at x = 0 on the play page, moves to 9 for settings and to -9 for the
        // shop, so its sign follows the direction of the scroll.
        var parts = OpenMenu();
        var rig = parts.Menu!.cameraContainer!;
        Assert.Equal(0f, rig.LocalPosition.X, 3);

        parts.Scroll!.LerpToPage(MainMenuView.SettingsPage);
        // The state changes as soon as the glide is requested; the rig's position is checked only
        // after the glide has ended.
        Assert.Equal(GameState.MAIN_MENU_SETTINGS, Controller.CurrentGameState);
        Host.RunUntil(() => !parts.Scroll.IsGliding, 3, "the glide to settings");
        Assert.Equal(9f, rig.LocalPosition.X, 2);

        // A state asked for elsewhere (a button, the back key) brings its page into view.
        Controller.SetGameState(GameState.MAIN_MENU_CARS_STORE);
        // The reverse direction: setting the state alone must move the scroll to the matching
        // page, again before the glide is over.
        Assert.Equal(MainMenuView.ShopPage, parts.Scroll.CurrentPage);
        Host.RunUntil(() => !parts.Scroll.IsGliding, 3, "the glide to the shop");
        Assert.Equal(-9f, rig.LocalPosition.X, 2);
        Assert.Equal(0f, rig.LocalPosition.Z);

        // A tab is a page jump.
        parts.Tabs[MainMenuView.PlayPage].OnClick.Invoke();
        Assert.Equal(GameState.MAIN_MENU_PLAY, Controller.CurrentGameState);
    }

    [Fact]
    public void TheBackKey_ClosesAPopupFirst_ThenGoesBackThroughThePages_ButNeverIntoLoading()
    {
        var parts = OpenMenu();
        var script = new ScriptedInputSource();
        // Replaces the engine's input, so the key presses go through the same path as a real
        // keyboard.
        Engine.Input.Source = script;
        void PressBack()
        {
            script.PressKey(Key.Escape);
            // Idle means the script has played the press out; one more frame lets the menu respond
            // to it.
            Host.RunUntil(() => script.IsIdle, 1, "the key press");
            Frames(1);
        }

        // The play page came right after the loading page: there is nowhere to go back to.
        PressBack();
        Assert.Equal(GameState.MAIN_MENU_PLAY, Controller.CurrentGameState);

        parts.Scroll!.LerpToPage(MainMenuView.SettingsPage);
        // The language list opens from settings, so the first back press must return there and not
        // to the play page.
        parts.LanguageButton!.OnClick.Invoke();
        Assert.Equal(GameState.MAIN_MENU_LANGUAGES, Controller.CurrentGameState);
        PressBack();
        Assert.Equal(GameState.MAIN_MENU_SETTINGS, Controller.CurrentGameState);

        bool answeredNo = false;
        parts.Question!.Show("Sure?", () => { }, () => answeredNo = true);
        // Gives the popup time to come up before the key is pressed.
        Frames(20);
        PressBack();
        // Back counts as answering No, and the popup uses up the press: the page state below is
        // unchanged.
        Assert.True(answeredNo);
        Assert.Equal(GameState.MAIN_MENU_SETTINGS, Controller.CurrentGameState);

        PressBack();
        Assert.Equal(GameState.MAIN_MENU_PLAY, Controller.CurrentGameState);
        Assert.Equal(MainMenuView.PlayPage, parts.Scroll.CurrentPage);
    }

    /// <summary>
    /// In the refused rows one of the two states is a passing one, such as LOADING, MAIN_MENU_BLOCK
    /// or GAME_OVER. Going back works when both are places a player can stay.
    /// </summary>
    [Theory]
    [InlineData(GameState.LOADING, GameState.MAIN_MENU_PLAY, false)]
    [InlineData(GameState.MAIN_MENU_PLAY, GameState.MAIN_MENU_BLOCK, false)]
    [InlineData(GameState.GAMEPLAY, GameState.GAME_OVER, false)]
    [InlineData(GameState.TAP_TO_PLAY, GameState.SLING_SHOT, true)]
    [InlineData(GameState.MAIN_MENU_PLAY, GameState.MAIN_MENU_CARS_STORE, true)]
    public void TheBackKey_FollowsTheStateMachinesBack_OnlyBetweenPlacesToStay(GameState before, GameState current, bool goesBack)
    {
        StartGame();
        // Set first so that it becomes the previous state, the one Back would return to. For
        // TAP_TO_PLAY then SLING_SHOT, Back gives TAP_TO_PLAY; for LOADING then MAIN_MENU_PLAY,
        // nothing changes.
        Controller.SetGameState(before);
        Controller.SetGameState(current);
        BackKeyNavigation.Back();
        Assert.Equal(goesBack ? before : current, Controller.CurrentGameState);
    }

    [Fact]
    public void AMenuThatCannotBeLoaded_PutsThePlayerInTheLevel_WithOneLogLine()
    {
        StartGame();
        Frames(2);
        // No scene is available under this name, so the load fails and the level must open in its
        // place.
        MainMenu.LoadMainMenu("Menu");
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == "Meadow1" && !LoadingPage.IsShowed, 10, "the level instead of the menu");
        // FirstLoad turning false shows that the level was really entered, not just that its scene
        // became active.
        Assert.False(Worlds.CurrentWorld.LevelsConfig!.FirstLoad, "the level was entered");
        Assert.NotEqual(GameState.LOADING, Controller.CurrentGameState);
        Assert.Single(Errors, e => e.Contains("main menu ('Menu') could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void AMenuSceneThatThrowsWhileBuilding_AlsoEndsInTheLevel()
    {
        StartGame();
        // Throws after creating an object, so the failure leaves a half-built scene behind, unlike
        // a name that cannot be found.
        Engine.Scenes.Register("BrokenMenu", s => { s.CreateObject("Half"); throw new InvalidOperationException("menu content error"); });
        MainMenu.LoadMainMenu("BrokenMenu");
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == "Meadow1" && !LoadingPage.IsShowed, 10, "the level instead of the broken menu");
        Assert.Single(Errors, e => e.Contains("main menu ('BrokenMenu') could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMenuSceneButton_OpensTheMenuByTheNameItHas()
    {
        var parts = OpenMenu();
        // Leaves the play page first, so the wait below cannot be satisfied by the old menu's
        // state.
        parts.Scroll!.SetPage(MainMenuView.SettingsPage);
        parts.gameObjectFor<LoadSceneButton>().LoadMenuScene();
        // The new menu is told apart by reference, as the old parts may still be current while the
        // load runs.
        Host.RunUntil(() => MainMenuParts.Current is { } fresh && !ReferenceEquals(fresh, parts) && Controller.CurrentGameState == GameState.MAIN_MENU_PLAY
            && !LoadingPage.IsShowed, 10, "a new menu");
        Assert.Empty(Errors);
    }

    [Fact]
    public void ASceneButtonWhoseSceneFails_LiftsThePage_ReturnsToTheMenuState_AndSaysSo()
    {
        var parts = OpenMenu();
        var button = parts.gameObjectFor<LoadSceneButton>();
        button.LoadScene("NoSuchScene");
        // Waits for all three signs of recovery, since the page, the state and the message need
        // not arrive in the same frame.
        Host.RunUntil(() => !LoadingPage.IsShowed && Controller.CurrentGameState == GameState.MAIN_MENU_PLAY && parts.Question!.IsShowed, 10,
            "the menu again with the message");
        Assert.Equal(LoadSceneButton.FailureMessage, parts.Question!.QuestionText!.Value);
        // There is nothing to decide, so the message offers no refusal.
        Assert.False(parts.Question.buttonNo!.ActiveSelf);
        Assert.Contains(Errors, e => e.StartsWith(LoadSceneButton.FailureMessage, StringComparison.Ordinal));
        // The same instance shows that the menu survived the failed load and was not rebuilt.
        Assert.Same(parts, MainMenuParts.Current);
    }
}

/// <summary>
/// Lets a test add a component the menu does not hold itself, such as a scene button. The object is
/// created through the parts' own engine and named after the component type; the new() constraint
/// is what AddComponent needs to build it.
/// </summary>
internal static class MenuPartsExtensions
{
    /// <summary>A component of that kind on a new object in the menu's scene.</summary>
    public static T gameObjectFor<T>(this MainMenuParts parts) where T : Slingway.Engine.Component, new() =>
        parts.Engine.CreateObject(typeof(T).Name).AddComponent<T>();
}
