/*
 * Follows banners from waterfall data and faked downloads through the controller, the desktop
 * strip and the named receivers that carry the strip's callbacks back. The controller finds a
 * banner by its identifier when a callback arrives, and the banner then raises its event and calls
 * the service. The Banner helper brings one ad to the ready state, and Events records what that ad
 * raises. Assertions cover event order, service calls, the strip's state and the exact log lines.
 */
using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Modules;
using Slingway.Framework.Tests.Localization;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.CrossPromo;

/// <summary>Banners from the controller, through the desktop's banner strip and its callbacks, back to the banners.</summary>
public sealed class BannerTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-banner-").FullName;
    private readonly HeadlessHost engineHost = new();
    private readonly RecordingCrossPromoService service = new();
    private readonly FakeHost host = new();
    private readonly BannerController controller;
    private readonly DesktopBannerView view;
    private readonly string page;

    public BannerTests()
    {
        // Clears callbacks left on the shared queue before this test creates anything of its own.
        ThreadUtility.InvokeAwaitingCallbacks();
        engineHost.Engine.MakeCurrent();
        // The view must use Core.Receivers, the registry on which its callbacks are sent by name;
        // the unknown-identifier test sends through the same one.
        view = new DesktopBannerView(engineHost.Engine, Core.Receivers);
        // Both are passed as functions, so banners ask for the service and the view when they need
        // them.
        host.AdFactory = new CrossPromoAdFactory(() => service, () => view);
        controller = new BannerController(host);
        controller.Initialize();
        page = Path.Combine(folder, "page.html");
        // The placeholder in the page is the key under which a banner later supplies the path of
        // its creative.
        File.WriteAllText(page, "<html><body><img src=\"$asset_path_0$\"></body></html>");
    }

    public void Dispose()
    {
        // The controller is shut down while the engine still exists, and the folder is deleted
        // only after everything that may read it is gone.
        controller.Deinitialize();
        engineHost.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Gives the controller a one-entry waterfall for "default", then finishes both of its
    /// downloads by hand; only then can GetAdForPlacement return a banner. Complete asserts that
    /// the address is pending, so a download that never started fails here.
    /// </summary>
    private Banner Banner(string app, string creativeName = "creative.png", bool creativeOnDisk = true)
    {
        string creative = Path.Combine(folder, app + "-" + creativeName);
        // Left out for the missing-file case: the download is still reported as done, but with a
        // path where nothing exists.
        if (creativeOnDisk) File.WriteAllBytes(creative, [137, 80, 78, 71]);
        string pageUrl = $"http://cdn.test/{app}/page.html", creativeUrl = $"http://cdn.test/{app}/banner.png";
        controller.SetWaterfallsData([new WaterfallEntry(app, "default", pageUrl,
            new Dictionary<string, string> { ["video"] = creativeUrl }, null, "http://click.test/" + app, app, "c-" + app, "game")]);
        host.Downloads.Complete(creativeUrl, creative);
        host.Downloads.Complete(pageUrl, page);
        return Assert.IsType<Banner>(controller.GetAdForPlacement("default"));
    }

    private static List<string> Events(Banner banner)
    {
        var events = new List<string>();
        banner.Shown += _ => events.Add("shown");
        banner.Hidden += _ => events.Add("hidden");
        banner.ShowFailed += _ => events.Add("failed");
        banner.Clicked += _ => events.Add("clicked");
        return events;
    }

    [Fact]
    public void ABannerShownThreeTimes_ShowsItsCreativeInTheStrip_AndReportsOneImpression()
    {
        var banner = Banner("a");
        var events = Events(banner);
        Assert.True(Guid.TryParse(banner.identifier, out _));
        // The identifier is the key for every callback, so the controller must hold this same
        // object under it.
        Assert.Same(banner, controller.Banners[banner.identifier]);

        banner.Show();
        banner.Hide();
        Assert.False(view.IsShowing);
        banner.Show();
        banner.Hide();
        banner.Show();

        Assert.Equal(["shown", "hidden", "shown", "hidden", "shown"], events);
        // Showing raises Shown all three times, but the impression goes to the service on the
        // first one only.
        Assert.Equal(["impression Banner a"], service.Calls);
        Assert.True(view.IsShowing);
        Assert.Equal(banner.localContentAssetUrl, Assert.IsType<FileTexture>(view.Image!.Texture).FilePath);
        // Serialized the same way as the expected message needs, so characters in the temporary
        // path are escaped alike on every platform.
        string contents = JsonSerializer.Serialize(new Dictionary<string, string> { ["$asset_path_0$"] = banner.localContentAssetUrl });
        Assert.Contains("[CP] Show banner with id " + banner.identifier + ".\nHost asset " + page + "\nContents:" + contents, log.Infos);
        Assert.Contains("[CP] Managed - OnBannerShown `" + banner.identifier + "`", log.Infos);
        Assert.Contains("[CP] Hide banner", log.Infos);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void AClickOnTheStrip_ReachesTheBanner_AndTheService()
    {
        var banner = Banner("a");
        var events = Events(banner);
        banner.Show();
        service.Calls.Clear();

        // The click starts at the strip and has to travel through the receiver and the controller,
        // which is why the log line is checked as well as the event.
        view.ClickStrip();

        Assert.Equal(["shown", "clicked"], events);
        Assert.Equal(["click Banner a"], service.Calls);
        Assert.Contains("[CP] Managed - OnBannerClicked `" + banner.identifier + "`", log.Infos);
    }

    [Fact]
    public void Destroying_UnloadsTheStrip_TheControllerForgetsTheBanner_AndItCannotBeShownAgain()
    {
        var banner = Banner("a");
        banner.Show();
        banner.Destroy();

        Assert.True(banner.IsDestroyed);
        Assert.Null(view.Root);
        Assert.False(controller.TryGetBanner(banner.identifier, out _));
        Assert.Contains("[CP] Managed - OnBannerUnloaded `" + banner.identifier + "`", log.Infos);
        // A destroyed banner logs the disposed exception and does not throw it at the caller.
        banner.Show();
        Assert.Equal(["Exception has not been thrown! " + EmbeddedSquare.DisposedMessage], log.Errors);
    }

    [Fact]
    public void ABannerShownOverAnotherNotUnloaded_MarksTheOtherDestroyed_WithTheWarning()
    {
        var first = Banner("a");
        var second = Banner("b");
        // Both banners exist before either is shown, so it is the second Show that overrides the
        // first, not its creation.
        first.Show();
        second.Show();

        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Equal(["You've shown another banner w/o properly destroying previous banner."], log.Warnings);
        Assert.Contains("[CP] Managed - OnBannerOverriden `" + first.identifier + "`", log.Infos);
    }

    [Theory]
    [InlineData("creative.png", false, "is missing")]
    [InlineData("creative.mp4", true, "is not an image")]
    public void ACreativeTheStripCannotShow_FailsTheShow_WithALine(string name, bool onDisk, string reason)
    {
        // Both rows use the same four bytes when a file is written, so "creative.mp4" can only be
        // turned down for its name, and "creative.png" only for being absent.
        var banner = Banner("a", name, onDisk);
        var events = Events(banner);
        banner.Show();

        Assert.Equal(["failed"], events);
        Assert.False(view.IsShowing);
        // A failed show must not count as an impression.
        Assert.Empty(service.Calls);
        var line = Assert.Single(log.Warnings);
        Assert.Contains(banner.identifier, line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void CallbacksForUnknownIdentifiers_AreLoggedAndIgnored()
    {
        // Sends each callback straight to the receiver with an identifier no banner has. Each must
        // log its line and then stop, with no warning or error.
        foreach (var method in new[] { "OnBannerShown", "OnBannerFailedToShow", "OnBannerClicked", "OnBannerOverriden", "OnBannerUnloaded" })
            Core.Receivers.Send(BannerCommunication.ReceiverName, method, "nobody");

        Assert.Equal(5, log.Infos.Count(l => l.StartsWith("[CP] Managed - On") && l.EndsWith("`nobody`")));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        Assert.NotNull(engineHost.Engine.Find(BannerCommunication.ParentName + "/" + BannerCommunication.ReceiverName));
    }

    [Fact]
    public void TheContentsAreJson_WhateverThePathHolds()
    {
        // A quote, a backslash, a non-ASCII letter and a newline would break JSON put together by
        // plain joining. The file need not exist, since only the text is built.
        string odd = Path.Combine(folder, "we\"ird\\na\u00efve\nline.png");
        var banner = new Banner(service, () => view, "id", page, odd, new DisplayedAdInfo("default", null, "a", "a", null, null, null));

        using var json = JsonDocument.Parse(banner.DisplayContent());
        Assert.Equal(odd, json.RootElement.GetProperty("$asset_path_0$").GetString());
        Assert.Single(json.RootElement.EnumerateObject());
    }
}
