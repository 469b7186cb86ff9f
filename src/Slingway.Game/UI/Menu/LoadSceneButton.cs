using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.UI.Popups;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// Loads a named scene behind the loading page. A scene that cannot be loaded never leaves the player under the
/// page: the page lifts, the menu takes its page's state again (or is loaded anew when the failed load replaced
/// it) and the player is told.
/// </summary>
public sealed class LoadSceneButton : Component
{
    public const string FailureMessage = "Something went wrong, did you load correct scene?";
    public const float HideDelay = 0.5f;

    public string sceneName = "";

    public string? SceneName { get; private set; }

    public void Clicked() => LoadScene(sceneName);

    public void LoadScene(string name)
    {
        SceneName = name;
        var page = ILoadingPage.Current;
        page.Show(() => SceneLoader.Instance.LoadSceneAsync(name, _ => page.Hide(HideDelay), () => Failed(name)));
    }

    /// <summary>The menu scene, by the name the menu really has.</summary>
    public void LoadMenuScene() => MainMenu.LoadMainMenu();

    private static void Failed(string name)
    {
        EngineLog.Error($"{FailureMessage} (scene '{name}')");
        ILoadingPage.Current.Hide();
        if (MainMenu.Current is { } menu)
        {
            // The loading page left the game in LOADING; the menu's page state is where the player was.
            menu.EnterCurrentPage();
            QuestionPopUp.Instance?.Show(MenuText.Get("scene_failed", FailureMessage), () => { }, null);
        }
        else MainMenu.LoadMainMenu();
    }
}
