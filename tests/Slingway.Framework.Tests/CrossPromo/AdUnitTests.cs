/*
 * Checks the embedded square ad from showing to hiding, with real clips played by the engine's
 * video player and a recording service in place of the real one. Each test builds a square through
 * a helper that turns its events into strings, shows it on one screen object, steps frames until a
 * condition holds, and compares the events and service calls in order. The service's queue decides
 * whether a next ad exists, and an empty queue is what makes a square hide at the end of its clip.
 * Setup and teardown own the engine host, the log capture and a temporary folder for the clips.
 */
using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tests.Video;
using Slingway.Engine.Video;
using Slingway.Framework.Assets;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Modules;
using Slingway.Framework.Tests.Localization;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>What the units ask of the service, recorded; the next ads it hands out are queued by the test.</summary>
internal sealed class RecordingCrossPromoService : ICrossPromoService
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Taken in order by GetAd; once it is empty GetAd answers null, which the square treats as
    /// having no next game.
    /// </summary>
    public Queue<IAd?> NextAds { get; } = new();
    public EmbeddedSquareAdUnitConfiguration Square { get; } = new();

    public bool IsInitialized => true;
    /// <summary>
    /// Throws so that a square reaching for the download manager fails its test instead of passing
    /// unnoticed.
    /// </summary>
    public AssetsDownloadManager AssetsDownloadManager => throw new NotSupportedException();
    public bool IsAdAvailable(AdUnit adUnit) => NextAds.Count > 0;
    public bool IsAdAvailable(AdUnit adUnit, string placement) => NextAds.Count > 0;
    public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, "default");

    public IAd? GetAd(AdUnit adUnit, string placement)
    {
        Calls.Add($"get {adUnit} {placement}");
        return NextAds.Count > 0 ? NextAds.Dequeue() : null;
    }

    public bool CanShowAd(AdFilterArgs args) => true;
    public void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) => Calls.Add($"click {adUnit} {info.promotedAppId}");
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) => Calls.Add($"impression {adUnit} {info.promotedAppId}");
    public IAdUnitController GetAdUnitController(AdUnit adUnit) => throw new NotSupportedException();
    /// <summary>
    /// Hands out the same Square object on every call, so a test can change behaviourOnClick before
    /// the click and the unit sees it.
    /// </summary>
    public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) => adUnit == AdUnit.EmbeddedSquare ? Square : new BannerAdUnitConfiguration();
}

public sealed class EmbeddedSquareTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-square-").FullName;
    private readonly HeadlessHost host = new();
    private readonly RecordingCrossPromoService service = new();
    private readonly List<string> engineErrors = [];
    private readonly GameObject screen;
    private readonly RenderTexture texture = new(32, 32, depthBits: 0);
    private readonly List<string> events = [];

    public EmbeddedSquareTests()
    {
        // Runs callbacks already queued on the shared ThreadUtility, so that leftovers from
        // earlier work do not fire in the middle of this test.
        ThreadUtility.InvokeAwaitingCallbacks();
        // Collects engine errors apart from the framework log, because the missing decoder is
        // reported here and not in log. The lock guards the list when messages come from several
        // threads.
        EngineLog.Sink = (level, message) => { if (level == EngineLogLevel.Error) lock (engineErrors) engineErrors.Add(message); };
        screen = host.Engine.CreateObject("Square");
    }

    public void Dispose()
    {
        // The host goes first and the folder last, so clips are not deleted while a player may
        // still be reading them.
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static DisplayedAdInfo Info(string app) => new("menu", "c-" + app, app, app, "http://click.test/" + app, null, "video");

    private string Clip(string colour, double seconds = 0.2) => TestClips.SolidColours(folder, 32, 30, seconds, colour);

    /// <summary>
    /// The Shown handler reads the app at the moment of the event, so when one square moves on to
    /// another game the list gains "shown two" from the same object.
    /// </summary>
    private EmbeddedSquare Square(string clip, string app = "one")
    {
        var square = new EmbeddedSquare(service, clip, Info(app));
        square.Shown += _ => events.Add("shown " + square.currentlyDisplayedAdInfo.promotedAppId);
        square.Hidden += _ => events.Add("hidden");
        square.ShowFailed += _ => events.Add("failed");
        square.Clicked += _ => events.Add("clicked");
        return square;
    }

    /// <summary>
    /// The handler entry also records whether the callback was given this very square, hence
    /// "handler True" in the expected lists.
    /// </summary>
    private void Show(EmbeddedSquare square) => square.Show(texture, screen, s => events.Add("handler " + (s == square)));

    // Steps frames, letting the decoder get ahead, until the condition holds or 3 s of frames have passed.
    private void StepUntil(Func<bool> done, int frames = 180)
    {
        // Both limits matter: frames bound simulated time, while the waits below bound real time,
        // so a stuck decoder ends in a failed assertion and not a hang.
        for (int i = 0; i < frames && !done(); i++)
        {
            // Fetched again on each pass, because showing adds the player and hiding destroys it
            // while frames are being stepped.
            var player = screen.GetComponent<VideoPlayer>();
            // One stopwatch serves both waits: up to 5 s for a prepared player to have a frame
            // waiting, and up to 10 s in total for preparation.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (player is { IsPlaying: true, IsPrepared: true, FramesWaiting: 0 } && waited.ElapsedMilliseconds < 5000) Thread.Sleep(1);
            // The decoder starts on its own thread; on a busy machine that takes longer than the frames allow.
            while (player is { IsPlaying: true, IsPrepared: false } && waited.ElapsedMilliseconds < 10000) Thread.Sleep(2);
            host.Step();
        }
    }

    [Fact]
    public void Shows_PlaysEachClipToItsEnd_ThenTheNextGame_AndHidesWhenThereIsNone()
    {
        string red = Clip("red"), blue = Clip("blue");
        var square = Square(red);
        // The queued square only supplies its clip and info. It has no event handlers here, so the
        // "shown two" seen later can come only from the first square.
        service.NextAds.Enqueue(new EmbeddedSquare(service, blue, Info("two")));
        Show(square);

        var player = screen.GetComponent<VideoPlayer>();
        Assert.NotNull(player);
        Assert.Equal(red, player.Url);
        Assert.Same(texture, player.TargetTexture);
        Assert.False(player.IsLooping);
        Assert.Equal(["shown one"], events);
        Assert.Equal(["impression EmbeddedSquare one"], service.Calls);

        // The end of red must ask for the next ad under the placement "menu" from the current
        // info, then report a second impression for the new app.
        StepUntil(() => player.Url == blue);
        Assert.Equal(["shown one", "shown two"], events);
        Assert.Equal(["impression EmbeddedSquare one", "get EmbeddedSquare menu", "impression EmbeddedSquare two"], service.Calls);
        // Waits for a few presented frames after the switch, so the colour checked belongs to blue
        // and not to a last red frame. The range allows for lossy video colours.
        StepUntil(() => player.FramesPresented > 2);
        Assert.InRange(player.CurrentFrame[2], (byte)220, (byte)255);   // blue

        // The queue is now empty, so the end of blue gets null from GetAd and the square hides,
        // calling the hide handler before raising Hidden.
        StepUntil(() => square.IsDestroyed);
        Assert.Equal(["shown one", "shown two", "handler True", "hidden"], events);
        // The lookup may still return a component that has been destroyed, so the pattern counts a
        // destroyed player as none.
        Assert.Null(screen.GetComponent<VideoPlayer>() is { IsDestroyed: false } p ? p : null);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(EmbeddedSquareBehaviourOnClick.DoNothing, "clicked", "")]
    [InlineData(EmbeddedSquareBehaviourOnClick.Hide, "clicked,handler True,hidden", "")]
    [InlineData(EmbeddedSquareBehaviourOnClick.ShowNextVideo, "clicked,shown two", "get EmbeddedSquare menu,impression EmbeddedSquare two")]
    public void ATap_ReportsTheClick_ThenActsOnTheConfiguredBehaviour(EmbeddedSquareBehaviourOnClick behaviour, string after, string calls)
    {
        string red = Clip("red", 1), blue = Clip("blue", 1);
        service.Square.behaviourOnClick = behaviour;
        service.NextAds.Enqueue(new EmbeddedSquare(service, blue, Info("two")));
        var square = Square(red);
        Show(square);
        // Drops the event and the impression caused by showing, leaving only what the tap itself
        // produces.
        events.Clear();
        service.Calls.Clear();

        square.Click();

        Assert.Equal(after, string.Join(',', events));
        // RemoveEmptyEntries turns an empty calls argument into no entries, so those cases expect
        // the click alone.
        Assert.Equal(["click EmbeddedSquare one", .. calls.Split(',', StringSplitOptions.RemoveEmptyEntries)], service.Calls);
        var player = screen.GetComponent<VideoPlayer>();
        if (behaviour == EmbeddedSquareBehaviourOnClick.DoNothing) Assert.Equal(red, player!.Url);
        if (behaviour == EmbeddedSquareBehaviourOnClick.ShowNextVideo) Assert.Equal(blue, player!.Url);
        if (behaviour == EmbeddedSquareBehaviourOnClick.Hide) Assert.True(square.IsDestroyed);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void ManualMode_LoopsWithOneImpression_OrHidesAtTheEnd(bool loop, int passes)
    {
        var square = Square(Clip("red"));
        square.AutoDisplayNextCreation = false;
        square.LoopCreationInManualMode = loop;
        int ends = 0;
        Show(square);
        var player = screen.GetComponent<VideoPlayer>()!;
        player.LoopPointReached += _ => ends++;

        // With looping, the condition stops at the third end, so passes is 3. Without it, the
        // square is destroyed after the first end, so passes is 1.
        StepUntil(() => ends >= 3 || square.IsDestroyed);

        Assert.Equal(passes, ends);
        Assert.Equal(["impression EmbeddedSquare one"], service.Calls);
        Assert.Equal(!loop, square.IsDestroyed);
        Assert.Equal(loop ? ["shown one"] : ["shown one", "handler True", "hidden"], events);
        // Impress by hand must add nothing, even after three loops, because the impression sent on
        // showing already counted.
        square.Impress();
        Assert.Single(service.Calls);   // automatic impressions already went
    }

    [Fact]
    public void WithoutFfmpeg_TheSquareFailsToShow_WithOneLine_AndHides()
    {
        // The executable paths do not exist, so playback cannot start whatever the machine has
        // installed.
        host.Engine.AddSystem(new VideoSystem(decoder: new FfmpegVideoDecoder("/nonexistent/ffmpeg", "/nonexistent/ffprobe")));
        string clip = Path.Combine(folder, "clip.mp4");
        // The file has to exist, so that the failure comes from the absent decoder and not from a
        // missing clip.
        File.WriteAllBytes(clip, [0, 0, 0, 0]);
        var square = Square(clip);
        Show(square);
        StepUntil(() => square.IsDestroyed, frames: 200);

        Assert.Equal(["shown one", "failed", "handler True", "hidden"], events);
        var line = Assert.Single(engineErrors);
        Assert.Contains("install the ffmpeg package", line);
        Assert.Empty(log.Errors);
        // Stepping on after the failure must not throw from a square that has already been torn
        // down.
        host.RunFrames(5);
    }

    [Fact]
    public void ShownFromAnotherThread_ItShowsOnTheMainThread()
    {
        var square = Square(Clip("red"));
        var worker = new Thread(() => Show(square));
        worker.Start();
        // Join proves that Show has returned on the worker, so the empty state checked next means
        // the work was queued, not merely late.
        worker.Join();
        Assert.Null(screen.GetComponent<VideoPlayer>());
        Assert.Empty(events);

        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.True(screen.GetComponent<VideoPlayer>()!.IsPlaying);
        Assert.Equal(["shown one"], events);
    }

    [Fact]
    public void Guards_ArgumentsInOrder_ThePlainShow_AndADisposedSquare()
    {
        var square = Square(Clip("red"));
        // Each call leaves one argument fewer at null, which pins the order of the checks:
        // handler, then host, then texture.
        Assert.Equal("hideElementDisplayingAdHandler", Assert.Throws<ArgumentNullException>(() => square.Show(null!, null!, null!)).ParamName);
        Assert.Equal("host", Assert.Throws<ArgumentNullException>(() => square.Show(null!, null!, _ => { })).ParamName);
        Assert.Equal("targetTexture", Assert.Throws<ArgumentNullException>(() => square.Show(null!, screen, _ => { })).ParamName);

        // Show without arguments has no texture to draw into, so it logs an exception and does not
        // throw or create a player.
        square.Show();
        Assert.Equal(["Exception has not been thrown! " + EmbeddedSquare.PlainShowMessage], log.Errors);
        Assert.Null(screen.GetComponent<VideoPlayer>());

        // Hiding disposes the square. Of the three calls that follow, exactly two report a
        // failure, and none of them reaches the service.
        square.Hide();
        events.Clear();
        Show(square);
        square.Next();
        square.Click();
        Assert.Equal(["failed", "failed"], events);
        Assert.Equal(2, log.Errors.Count(e => e == "Exception has not been thrown! " + EmbeddedSquare.DisposedMessage));
        Assert.Empty(service.Calls);
    }
}
