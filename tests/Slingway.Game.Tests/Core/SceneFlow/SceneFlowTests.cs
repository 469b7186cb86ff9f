/*
 * Checks the ways a scene or template can be entered, and what callers hear when that fails. The
 * level tests record the game states raised by LoadCurrentLevel, since their order is what tells a
 * first visit from a later one. The loader tests look at callbacks: success carries the root
 * objects, and failure covers unknown, empty and half-built scenes. Some loads answer at once and
 * others need frames, so the tests step the host where the answer comes later.
 */
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Progression;

namespace Slingway.Game.Tests.Core.SceneFlow;

public class SceneFlowTests : ProgressionTestBase
{
    private readonly List<GameState> states = new();

    public SceneFlowTests()
    {
        Host.Engine.Scenes.Register("Meadow1", s => s.CreateObject("LevelRoot"));
        Host.Engine.Scenes.Register("Empty", _ => { });
        // Throws after creating an object, so the scene has a root although its build failed.
        Host.Engine.Scenes.Register("Broken", s => { s.CreateObject("HalfBuilt"); throw new InvalidOperationException("content error"); });
        GameController.Instance!.OnGameStateChangedEvent += (s, _) => states.Add(s);
    }

    [Fact]
    public void FirstEntry_GoesToSlingShotThenTheTransition_LaterEntriesToTapToPlay()
    {
        var levels = Worlds.CurrentWorld.LevelsConfig!;
        // The first entry raises two states in this order and also changes what is remembered:
        // FirstLoad drops and WasLoaded rises. The next entry depends on both having been updated
        // here.
        levels.LoadCurrentLevel();
        Assert.Equal(new[] { GameState.SLING_SHOT, GameState.REALITY_CHANGE }, states);
        Assert.False(levels.FirstLoad);
        Assert.True(levels.Config.WasLoaded);
        Assert.Equal(1.5f, LevelStatistics.GetLevelMultipier());

        states.Clear();
        levels.LoadCurrentLevel();
        Assert.Equal(new[] { GameState.TAP_TO_PLAY }, states);

        // A reset world starts in SLING_SHOT again, without the first-ever transition.
        levels.Config.CompleteLevel();
        Worlds.CurrentWorld.ResetProgress();
        // Cleared after the reset, so states raised by completing or resetting are not taken for
        // those of the load.
        states.Clear();
        levels.LoadCurrentLevel();
        Assert.Equal(new[] { GameState.SLING_SHOT }, states);
        Assert.NotNull(Host.Engine.Find("LevelRoot"));
    }

    [Fact]
    public void UnknownScene_HidesThePageAgainAndReportsFailure()
    {
        bool failed = false;
        // The success callback does nothing, so the hidden page can only be the work of
        // ChangeScene itself. No frame runs before the assertions, so the failure must be reported
        // before the call returns.
        Slingway.Game.Core.SceneFlow.SceneFlow.ChangeScene("Nowhere", _ => { }, _ => failed = true);
        Assert.True(failed);
        Assert.False(ILoadingPage.Current.IsShowing);
    }

    [Fact]
    public void SceneLoader_ReportsRootsOrFailure()
    {
        List<GameObject>? roots = null;
        int failures = 0;
        var loader = SceneLoader.Instance;
        loader.LoadScene("Meadow1", r => roots = r, () => failures++);
        Host.RunFrames(2);
        Assert.Equal("LevelRoot", Assert.Single(roots!).Name);

        // A scene that builds without error but leaves no roots counts as a failure, and
        // LoadedScene is null afterwards.
        loader.LoadSceneAsync("Empty", _ => Assert.Fail("an empty scene is no success"), () => failures++);
        Host.RunUntil(() => failures == 1, 2, "the empty scene's failure");
        Assert.Null(loader.LoadedScene);
        Assert.Same(loader, SceneLoader.Instance);

        // A build that threw part-way leaves roots behind, yet it failed.
        bool succeeded = false;
        loader.LoadSceneAsync("Broken", _ => succeeded = true, () => failures++);
        // Also stops on success, so a wrong answer fails at the assertion below instead of running
        // into the time limit.
        Host.RunUntil(() => failures == 2 || succeeded, 2, "the broken scene's answer");
        Assert.False(succeeded);
    }

    /// <summary>The template loads on a worker thread, so this waits in real time, not frame time.</summary>
    private void StepUntilLoaded(TemplateLoader loader)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!loader.IsLoaded)
        {
            // Without this limit, a load that gets stuck would hang the whole test run.
            Assert.True(DateTime.UtcNow < deadline, "the template never finished loading");
            // Stepping lets the engine take in the finished load, and the short sleep leaves time
            // to the worker thread.
            Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void TemplateLoader_LoadsOnceAndJoinsTheLevel_MissingTemplateFails()
    {
        Host.Engine.Resources.Add("Prefabs/Prop", new ObjectTemplate { Name = "Prop" });
        var loader = Host.Engine.CreateObject("loader").AddComponent<TemplateLoader>();
        loader.templatePath = "Prefabs/Prop";
        int completed = 0;
        loader.Load(_ => completed++, null);
        // Called while the first load is still running. It joins that load, so only one callback
        // fires and only one child is created.
        loader.Load(_ => completed++, null);
        StepUntilLoaded(loader);
        // One more frame, so that a second callback arriving late would still be counted.
        Host.Step();
        Assert.Equal(1, completed);
        Assert.Equal(1, loader.Transform.ChildCount);
        Assert.Equal(1f, loader.LoadingProgress);

        var missing = Host.Engine.CreateObject("missing").AddComponent<TemplateLoader>();
        missing.templatePath = "Prefabs/None";
        bool failed = false;
        missing.Load(_ => Assert.Fail("nothing was loaded"), () => failed = true);
        // IsLoaded must become true for a missing template too, or this wait would end in its time
        // limit. Success and failure are told apart by the callbacks alone.
        StepUntilLoaded(missing);
        Assert.True(failed);

        var empty = Host.Engine.CreateObject("empty").AddComponent<TemplateLoader>();
        bool emptyFailed = false;
        // No path has been set, so Load reports failure before it returns, without a frame being
        // run. The success callback may be null.
        empty.Load(null, () => emptyFailed = true);
        Assert.True(emptyFailed);
        Assert.False(empty.IsLoading);
    }
}
