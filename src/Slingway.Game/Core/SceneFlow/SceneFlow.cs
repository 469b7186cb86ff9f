using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Engine.Scenes;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Core.SceneFlow;

/// <summary>The fixed order of every scene change: cover, replace the scene, react once loaded, uncover.</summary>
public static class SceneFlow
{
    public const string MainMenuScene = "MainMenu";

    /// <summary>The loading page's bar once the old scene is covered, and once the new one is built; the warm-up fills the rest.</summary>
    public const float LoadStartedProgress = 0.1f, SceneLoadedProgress = 0.5f;

    /// <summary>Covers the screen, replaces the scene with <paramref name="sceneName"/>, then runs <paramref name="onLoaded"/>
    /// (which hides the page). An unknown scene, or one that could not be built, hides the page again and goes to
    /// <paramref name="onFailed"/> with the reason instead.</summary>
    public static void ChangeScene(string sceneName, Action<Scene> onLoaded, Action<ContentProblem>? onFailed = null)
    {
        var engine = EngineAccess.Require();
        var page = ILoadingPage.Current;
        page.Show(() =>
        {
            page.SetProgress(LoadStartedProgress);
            void Loaded(Scene scene, LoadSceneMode mode)
            {
                if (scene.Name != sceneName) return;
                engine.Scenes.SceneLoaded -= Loaded;
                page.SetProgress(SceneLoadedProgress);
                if (scene.LoadProblem is { } problem)
                {
                    page.Hide();
                    onFailed?.Invoke(problem);
                    return;
                }
                onLoaded(scene);
            }
            engine.Scenes.SceneLoaded += Loaded;
            if (!engine.Scenes.LoadScene(sceneName))
            {
                engine.Scenes.SceneLoaded -= Loaded;
                page.Hide();
                onFailed?.Invoke(new ContentProblem($"scene '{sceneName}'", 0, "no scene has this name"));
            }
        });
    }

    /// <summary>The main menu behind the loading page, with its way back to a level should it fail to load.</summary>
    public static void LoadMainMenu() => UI.Menu.MainMenu.LoadMainMenu();
}
