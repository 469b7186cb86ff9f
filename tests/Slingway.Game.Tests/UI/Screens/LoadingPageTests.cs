/*
 * Drives the loading page's static show and hide requests on the engine's simulated clock, and
 * checks when their actions run, which events fire and what state is left behind. The constructor
 * creates an uncovered page and logs its four events by name, so a test can compare their whole
 * order with one list. Tests alternate requests with stretches of simulated time, because an
 * action waits for the animation it belongs to. The second class starts the game through its
 * bootstrap instead and follows the page through a scene change.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.SceneFlow;
using Slingway.Game.Core.States;
using Slingway.Game.Startup;
using Slingway.Game.UI.Screens;

namespace Slingway.Game.Tests.UI.Screens;

public sealed class LoadingPageTests : UiTestBase
{
    private sealed class FakeSquare : ICrossPromoSquare
    {
        public bool IsEnabled { get; set; } = true;
        /// <summary>
        /// Counts calls, since a plain flag could not tell one hide from several.
        /// </summary>
        public int Hides;
        public void Hide() => Hides++;
    }

    private readonly LoadingPage page;
    private readonly List<string> events = new();

    public LoadingPageTests()
    {
        // The page must start uncovered: once it is fully shown, a request runs its action at once
        // and there would be no animation to observe.
        page = LoadingPage.Create(Engine, coverNow: false);
        LoadingPage.ShowStartEvent += () => events.Add("ShowStart");
        LoadingPage.ShowEndEvent += () => events.Add("ShowEnd");
        LoadingPage.HideStartEvent += () => events.Add("HideStart");
        LoadingPage.HideEndEvent += () => events.Add("HideEnd");
        Host.Step();
    }

    [Fact]
    public void ASecondShowWhileTheFirstStillComesIn_RunsEachActionOnce_WhenThePageIsIn()
    {
        var ran = new List<string>();
        // Shown with the authored duration of 0.35 s, so the second request 0.1 s later meets a
        // page that is still coming in.
        LoadingPage.ShowLoadingPage(() => ran.Add("first load"));
        Host.RunSeconds(0.1);
        LoadingPage.ShowLoadingPage(() => ran.Add("second load"));
        Assert.Empty(ran); // not yet covered: nothing may load behind a half-drawn page

        Host.RunSeconds(1);
        Assert.Equal(["first load", "second load"], ran);
        // The joining request announces its own start, but both share one animation and so one
        // end.
        Assert.Equal(["ShowStart", "ShowStart", "ShowEnd"], events);

        // Fully shown: a further request runs at once, and never again.
        LoadingPage.ShowLoadingPage(() => ran.Add("third"));
        // No frame passes between the request and this check, so the action must have run inside
        // the call.
        Assert.Equal("third", ran[^1]);
        LoadingPage.HideLoadingPage();
        Host.RunSeconds(1);
        LoadingPage.ShowLoadingPage();
        Host.RunSeconds(1);
        // The second show carries no action, so a count above three would mean that an earlier
        // action was kept and run again.
        Assert.Equal(3, ran.Count);
    }

    /// <summary>
    /// A negative duration selects the authored 0.35 s. The tolerance of 0.034 s is about two
    /// frames at 60 per second, as the action can only run on a frame boundary.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.35)] // the authored duration
    [InlineData(0.2f, 0.2)]
    public void TheShowDuration_IsTheRequestedOne_OrTheAuthoredOne(float duration, double expected)
    {
        bool shown = false;
        double start = Engine.Time.UnscaledTime;
        LoadingPage.ShowLoadingPage(() => shown = true, true, duration);
        Host.RunUntil(() => shown, 2, "the page to cover");
        Assert.Equal(expected, Engine.Time.UnscaledTime - start, 0.034);
    }

    [Fact]
    public void Showing_RequestsLoading_AndHidesTheSquare_UntilThePageHides()
    {
        var square = new FakeSquare();
        Registry.Set<ICrossPromoSquare>(square);
        // Starts from a state other than LOADING, so the check below proves that the show itself
        // requested it.
        Controller.SetGameState(GameState.TAP_TO_PLAY);

        LoadingPage.ShowLoadingPage(null, showBackground: false);
        Assert.Equal(GameState.LOADING, Controller.CurrentGameState);
        Assert.True(LoadingPage.IsShowed);
        Assert.False(page.backgroundContent!.Enabled);
        Assert.Equal(1, square.Hides);
        Assert.False(square.IsEnabled);
        Host.RunSeconds(1);

        bool hidden = false;
        // The -1 keeps the authored duration and 0.25 is the delay, so the hide ends about 0.6 s
        // from here: still pending at 0.5 s, done at 0.7 s.
        LoadingPage.HideLoadingPage(() => hidden = true, -1f, 0.25f);
        // The square comes back as soon as the hide is requested, while IsShowed stays true until
        // the animation has ended.
        Assert.True(square.IsEnabled);
        Assert.True(LoadingPage.IsShowed);
        Host.RunSeconds(0.5);
        Assert.False(hidden); // 0.25 s delay, then 0.35 s
        Host.RunSeconds(0.2);
        Assert.True(hidden);
        Assert.False(LoadingPage.IsShowed);
        Assert.False(page.content!.GameObject.ActiveSelf);
        Assert.Equal(["ShowStart", "ShowEnd", "HideStart", "HideEnd"], events);
    }

    [Fact]
    public void InterruptHideAndShow_EndsTheHideAtOnce_ThenCovers()
    {
        // A zero duration leaves no animation to wait for, so the hide can follow on the next
        // line.
        LoadingPage.ShowLoadingPage(null, true, 0f);
        string? order = null;
        LoadingPage.HideLoadingPage(() => order += "hidden;");
        Host.RunSeconds(0.1);
        LoadingPage.InterruptHideAndShow(() => order += "shown;");
        // Checked without a frame in between: the interrupted hide completes inside the call and
        // runs its action, so its caller is not left waiting, and only then does the new show
        // begin.
        Assert.Equal("hidden;", order);
        Host.RunSeconds(1);
        Assert.Equal("hidden;shown;", order);
        Assert.True(LoadingPage.IsShowed);
        Assert.Equal(1f, page.content!.Alpha);
    }

    [Fact]
    public void WhileThePageIsUpAndItsBarFills_AFrameAllocatesNothing()
    {
        LoadingPage.ShowLoadingPage();
        Host.RunSeconds(0.5);
        page.progressBar!.catchUpRate = 0f;
        page.progressBar.minSpeed = 0.01f; // slow, so it keeps moving through the measurement
        ((ILoadingPage)page).SetProgress(1f);
        // These frames run before the measurement, so that one-time work after the requests is not
        // counted.
        Host.RunFrames(5);
        float before = page.progressBar.Shown;
        Assert.Equal(0, SteadyState.AllocatedBytes(10, () => Host.Step()));
        // Without this check a bar that had stopped moving would also pass the allocation test.
        Assert.True(page.progressBar.Shown > before);
    }

    /// <summary>
    /// With no page there is no animation to wait for, so an action held back would never run. No
    /// waiting screen is created here either, and its request behaves alike. ILoadingPage.Current
    /// still returns an object, which reports that it is not showing.
    /// </summary>
    [Fact]
    public void WithoutAPage_RequestsRunTheirActionsAtOnce()
    {
        page.GameObject.Destroy();
        Host.Step();
        int ran = 0;
        LoadingPage.ShowLoadingPage(() => ran++);
        LoadingPage.HideLoadingPage(() => ran++);
        WaitingScreen.Show(() => ran++);
        Assert.Equal(3, ran);
        Assert.False(ILoadingPage.Current.IsShowing);
    }

    [Fact]
    public void TheWaitingScreen_CoversWithoutAState_WithItsOwnFlag()
    {
        WaitingScreen.Create(Engine);
        // The waiting screen must leave this state alone, whereas the loading page would switch it
        // to LOADING.
        Controller.SetGameState(GameState.GAME_OVER);
        bool shown = false;
        WaitingScreen.Show(() => shown = true);
        Assert.True(WaitingScreen.IsShowed);
        Assert.False(LoadingPage.IsShowed);
        Assert.Equal(GameState.GAME_OVER, Controller.CurrentGameState);
        Host.RunSeconds(0.5);
        Assert.True(shown);
        WaitingScreen.Hide();
        Host.RunSeconds(0.5);
        Assert.False(WaitingScreen.IsShowed);
    }
}

/// <summary>The real page over a scene change: it stays up while the warm-up draws the materials, and the bar fills.</summary>
public sealed class LoadingPageSceneChangeTests : Slingway.Game.Tests.Core.EngineTestBase
{
    [Fact]
    public void AfterALoad_ThePageStaysUpThroughTheWarmUp_TheBarFills_AndThenItLifts()
    {
        // LoadFirstScene is off so that the only scene change is the one this test makes.
        GameBootstrap.Start(Engine, PlatformServices.InMemory(Store), new GameStartOptions
        {
            IsBatchMode = true, StartFramework = false, DevelopmentFlow = false, LoadFirstScene = false,
        });
        Engine.Scenes.Register("Level", scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            for (int i = 0; i < 4; i++)
            {
                var go = scene.CreateObject("Prop" + i);
                go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Cube();
                // Each renderer gets a material of its own, which gives the warm-up four separate
                // entries to work through.
                go.AddComponent<MeshRenderer>().SharedMaterial = new Material("M" + i);
            }
        });
        var page = LoadingPage.Instance!;
        Assert.True(LoadingPage.IsShowed); // covering from the start
        Assert.Same(page, ILoadingPage.Current);

        bool loaded = false;
        // The hide is requested as soon as the scene has loaded, before any material is warmed up;
        // the page has to hold it back by itself.
        Slingway.Game.Core.SceneFlow.SceneFlow.ChangeScene("Level", _ => { loaded = true; ILoadingPage.Current.Hide(); });
        Assert.True(loaded);
        var burner = Engine.FindObjectOfType<MaterialBurner>(includeInactive: true)!;
        Assert.Equal(4, burner.Materials.Count);
        // One frame per material. Full alpha matters as well as IsShowed, which stays true during
        // a hide and would miss a page already fading.
        for (int i = 0; i < 4; i++)
        {
            Host.Step();
            Assert.True(LoadingPage.IsShowed, $"the page lifted after {i + 1} materials");
            Assert.True(page.content!.Alpha == 1f, $"alpha {page.content.Alpha} after {i + 1}, animating {page.content.IsAnimating}, showed {page.content.IsShowed}");
        }
        // Only a range is certain here; the target has to be exactly 1 once the page has lifted.
        Assert.InRange(page.progressBar!.Target, 0.8f, 1f);
        Host.RunUntil(() => !LoadingPage.IsShowed, 2, "the page to lift");
        Assert.Equal(1f, page.progressBar.Target);
        Assert.Equal(1f, page.progressBar.Shown);
        Assert.False(page.content!.GameObject.ActiveSelf);
    }
}
