/*
 * Follows an embedded square from the server's answer to the store page. The test asks for a video
 * queue, downloads the first clip to a temporary folder, plays it on a headless engine and
 * inspects pixels to prove that it shows a moving picture. It then taps the square; the private
 * service passes the tap to the real click target, which ends at a recording URL opener instead of
 * a browser. Playback runs synchronously on one thread, after the downloads.
 */
using Slingway.DevServer.AdServer;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Video;
using Slingway.Framework.Assets;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Utility;

namespace Slingway.DevServer.Tests;

/// <summary>The embedded square plays the dev server's own clip, and a tap lands on the server's store page.</summary>
public sealed class SquareFromServerTests : IAsyncLifetime
{
    private readonly ServerScope scope = new();
    private readonly RecordingUrlOpener opener = new();
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-served-square-").FullName;
    private RedirectAndOpenStoreClickTarget target = null!;

    public async Task InitializeAsync()
    {
        await scope.StartAsync();
        // The target gets its parts through delegates; the opener is the recording one, so no
        // browser starts.
        target = new RedirectAndOpenStoreClickTarget(() => new StoreLinks("store.slingway.test"), () => opener, () => null);
        target.Initialize();
    }

    public async Task DisposeAsync()
    {
        target.Deinitialize();
        await scope.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task TheServedClipPlaysInTheSquare_AndATapOpensTheStorePage()
    {
        using var answer = await scope.Http.PostAsync("api/videos", new StringContent(
            $$"""{"tracking_idfa":"{{ServerScope.Zero}}","tracking_idfv":null,"app_id":"{{ServerScope.App}}"}""", System.Text.Encoding.UTF8, "application/json"));
        var first = PelsoJson.Read<EmbeddedSquareResponse>(await answer.Content.ReadAsStringAsync())!.queue![0]!;
        string clip = Path.Combine(folder, "clip.mp4");
        // The square is given a local file path, so the clip has to be on disk before it is built.
        await File.WriteAllBytesAsync(clip, await scope.Http.GetByteArrayAsync(first.videoURL));
        var service = new ClickingService(target);
        var info = new DisplayedAdInfo("default", first.videoURL, first.app, "Ramp Rush", first.targetURL, null, first.type);

        // The engine's part runs on this thread, which the framework takes for the main thread.
        ThreadUtility.SetMainThreadId();
        // Created after the awaits above, which may have resumed on another thread. From here to
        // the tap nothing is awaited, so the engine stays on the thread just marked as main.
        using var host = new HeadlessHost();
        var screen = host.Engine.CreateObject("Square");
        var square = new EmbeddedSquare(service, clip, info);
        bool hidden = false;
        square.Show(new RenderTexture(256, 256, depthBits: 0), screen, _ => hidden = true);
        var player = screen.GetComponent<VideoPlayer>()!;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        byte[]? early = null;
        // Ends at 30 presented frames, when playback stops, or at the time guard; the asserts
        // below tell which it was.
        while (player.FramesPresented < 30 && player.IsPlaying && waited.Elapsed < ServerScope.HangGuard)
        {
            // With no frame waiting, a short sleep gives the player time to get one ready before
            // game time moves on.
            if (player.FramesWaiting == 0) Thread.Sleep(2);
            host.Step();
            // Copied, because the picture is compared later with a frame presented after it.
            if (early is null && player.FramesPresented >= 5) early = player.CurrentFrame.ToArray();
        }

        Assert.True(player.FramesPresented >= 30, "the served clip did not play");
        // Compared to three decimal places, as the rate is a floating-point number.
        Assert.Equal(30, player.FrameRate, 3);
        Assert.Equal((256, 256), (player.FrameWidth, player.FrameHeight));
        int lit = 0;
        var frame = player.CurrentFrame;
        // Four bytes per pixel, of which the first three are summed; a sum above 60 counts as lit.
        // More than 16384 of the 65536 pixels must be lit, which rules out a black picture.
        for (int i = 0; i < frame.Length; i += 4) if (frame[i] + frame[i + 1] + frame[i + 2] > 60) lit++;
        Assert.True(lit > 256 * 256 / 4, $"only {lit} pixels of the frame are lit");
        // The car block slides along the road: its band differs between the clip's early and later frames.
        int moved = 0;
        // The band covers rows 150 to 174, or 6400 pixels. A pixel starts at (y * 256 + x) * 4, so
        // row 150, column 0 is byte 153600. More than 500 changed pixels means movement and not
        // just compression noise.
        for (int y = 150; y < 175; y++)
            for (int x = 0; x < 256; x++)
            {
                int i = (y * 256 + x) * 4;
                if (Math.Abs(frame[i] - early![i]) + Math.Abs(frame[i + 1] - early[i + 1]) + Math.Abs(frame[i + 2] - early[i + 2]) > 60) moved++;
            }
        Assert.True(moved > 500, $"only {moved} pixels of the block's band changed in 25 frames: the clip stands still");

        square.Click();
        // `Click` returns without waiting, so the task kept by the service is awaited before the
        // opener is checked.
        Assert.True(await service.LastClick!.WaitAsync(ServerScope.HangGuard));
        Assert.Equal([scope.Url("store/details?id=" + first.app).AbsoluteUri], opener.Opened);
        // The configured click behaviour is to do nothing, so the tap must not hide the square.
        Assert.False(hidden);
        // Exactly one impression was reported over the whole run, tap included.
        Assert.Equal(["impression EmbeddedSquare " + first.app], service.Calls);
    }

    /// <summary>Sends clicks to the real click target; a tap keeps the clip playing.</summary>
    private sealed class ClickingService(IClickTarget target) : ICrossPromoService
    {
        public List<string> Calls { get; } = [];
        public Task<bool>? LastClick { get; private set; }
        public bool IsInitialized => true;
        /// <summary>
        /// Throws so that an unexpected use by the square fails the test instead of passing
        /// unnoticed.
        /// </summary>
        public AssetsDownloadManager AssetsDownloadManager => throw new NotSupportedException();
        public bool IsAdAvailable(AdUnit adUnit) => false;
        public bool IsAdAvailable(AdUnit adUnit, string placement) => false;
        public IAd? GetAd(AdUnit adUnit) => null;
        public IAd? GetAd(AdUnit adUnit, string placement) => null;
        public bool CanShowAd(AdFilterArgs args) => true;
        /// <summary>
        /// Keeps the task of the latest click, which the test awaits.
        /// </summary>
        public void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) => LastClick = target.ExecuteClick(adUnit, info);
        public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) => Calls.Add($"impression {adUnit} {info.promotedAppId}");
        public IAdUnitController GetAdUnitController(AdUnit adUnit) => throw new NotSupportedException();
        public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) =>
            new EmbeddedSquareAdUnitConfiguration { behaviourOnClick = EmbeddedSquareBehaviourOnClick.DoNothing };
    }
}
