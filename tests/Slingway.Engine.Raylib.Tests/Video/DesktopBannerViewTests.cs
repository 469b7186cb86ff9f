/*
 * Checks in a real window that a banner view paints its creative as a strip along the bottom edge
 * and takes it away when hidden. The test makes a red picture with ffmpeg and a page that refers
 * to it by placeholder, then shows them through a Banner backed by a stub service. It judges the
 * result by single pixels of rendered frames. The picture and the page sit in a temporary folder
 * owned by the test instance, which xUnit disposes after the test.
 */
using System.Diagnostics;
using System.Numerics;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Modules;
using EngineColor = Slingway.Engine.Color;

namespace Slingway.Engine.Raylib.Tests.Video;

[Collection(WindowCollection.Name)]
public sealed class DesktopBannerViewTests : IDisposable
{
    private const int Width = 480, Height = 640;
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-bannerview-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheStrip_ShowsTheCreativeAtTheBottomOfTheWindow_UntilHidden()
    {
        string creative = Path.Combine(folder, "banner.png"), page = Path.Combine(folder, "page.html");
        // Needs ffmpeg on the PATH: a missing program makes Process.Start throw here, while a
        // failed encode shows up as a non-zero exit code below.
        var make = Process.Start("ffmpeg", ["-y", "-nostdin", "-v", "error", "-f", "lavfi", "-i", "color=c=red:s=320x50", "-frames:v", "1", creative]);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
        File.WriteAllText(page, "<img src=\"$asset_path_0$\">");

        using var window = new WindowedScene(Width, Height);
        window.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, EngineColor.Black);
        var view = new DesktopBannerView(window.Engine, new NativeReceivers());
        var banner = new Banner(new NoService(), () => view, "b1", page, creative, new DisplayedAdInfo("default", null, "a", "a", null, null, null));
        view.ShowBanner(banner.identifier, page, banner.DisplayContent());

        var shot = window.Render(2);
        // Rows count down from the top, so Height - 4 is row 636, four above the bottom edge.
        Assert.True(Screenshot.Near(shot[Width / 2, Height - 4], EngineColor.Red, 0.1f), $"bottom middle is {shot[Width / 2, Height - 4]}");
        Assert.True(Screenshot.Near(shot[Width / 2, Height / 2], EngineColor.Black, 0.1f));
        // A 320 px strip centred in 480 px leaves 80 px free on each side, so column 2 must still
        // show the camera's black.
        Assert.True(Screenshot.Near(shot[2, Height - 4], EngineColor.Black, 0.1f), "the strip is wider than a banner");

        view.HideBanner();
        shot = window.Render(1);
        Assert.True(Screenshot.Near(shot[Width / 2, Height - 4], EngineColor.Black, 0.1f));
    }

    private sealed class NoService : ICrossPromoService
    {
        public bool IsInitialized => false;
        /// <summary>
        /// Throws instead of returning null, so a banner path that begins to use downloads fails at
        /// the call itself.
        /// </summary>
        public AssetsDownloadManager AssetsDownloadManager => throw new NotSupportedException();
        public bool IsAdAvailable(AdUnit adUnit) => false;
        public bool IsAdAvailable(AdUnit adUnit, string placement) => false;
        public IAd? GetAd(AdUnit adUnit) => null;
        public IAd? GetAd(AdUnit adUnit, string placement) => null;
        public bool CanShowAd(AdFilterArgs args) => false;
        public void ExecuteClick(AdUnit adUnit, DisplayedAdInfo info) { }
        public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info) { }
        public IAdUnitController GetAdUnitController(AdUnit adUnit) => throw new NotSupportedException();
        public AdUnitConfiguration GetAdUnitConfiguration(AdUnit adUnit) => new();
    }
}
