using System.Text.Json.Nodes;
using Slingway.DevServer;
using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.DevFlow;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Desktop.Tests.CrossPromo;

/// <summary>
/// The publisher's own ads in a real window, fetched from the dev server hosted here: the main menu's square
/// playing the served clips, a tap on it opening the promoted game's store page, and the banner slot handing its
/// periods in turn to the cross-promotion banner and the network's.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CrossPromoWindowTests : IAsyncLifetime
{
    private readonly TempDirectory dir = new();
    private DevServerApp server = null!;

    /// <summary>The dev server's two promoted games as their creatives draw them: background and accent.</summary>
    private sealed record Game(string AppId, Color Background, Color Accent);

    private static readonly Game RampRush = new("com.slingway.promo.ramprush", Rgb(0x1d3557), Rgb(0xf4a261));
    private static readonly Game HoopDrop = new("com.slingway.promo.hoopdrop", Rgb(0x2a9d8f), Rgb(0xe9c46a));
    private static readonly Game[] Games = [RampRush, HoopDrop];
    private static readonly Color Road = Rgb(0x333333);

    private static Color Rgb(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);

    public async Task InitializeAsync()
    {
        server = DevServerApp.Create(new DevServerOptions { Port = 0, DataDirectory = dir.File("server") });
        await server.StartAsync();
        // The content's remote values with the banner pictures' turns.
        var values = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Configs", "RemoteConfig.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        foreach (var (key, value) in CrossPromoPictures.BannerRemoteValues) values[key] = value;
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var put = await http.PutAsync("remote-config", new StringContent(values.ToJsonString()));
        Assert.Equal(204, (int)put.StatusCode);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        dir.Dispose();
    }

    private (Screenshot Shot, string StdOut) Take(string screen, int? frames = null)
    {
        var file = dir.File($"{screen}-{frames}.png");
        string url = server.BaseAddress.AbsoluteUri;
        List<string> args = ["--screen", screen, "--ad-server", url, "--dev-server", url, "--screenshot", file];
        if (frames is { } n) args.AddRange(["--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var (code, stdout, stderr) = DesktopProcess.Run([.. args]);
        Assert.True(code == Program.ExitOk, $"exit {code}: {stderr}");
        Assert.DoesNotContain("late, at frame", stdout + stderr);
        return (Screenshot.Load(file), stdout);
    }

    private static bool Near(Color c, Color expected, float tolerance = 0.08f) => Screenshot.Near(c, expected, tolerance);

    // The square's clip fills the menu's square (180 px at the left edge, 8 px frame) from (30, 518) to (194, 682).
    private static Game SquareShows(Screenshot shot)
    {
        var corner = shot[40, 528];
        var game = Games.FirstOrDefault(g => Near(corner, g.Background));
        Assert.True(game is not null, $"the square's top-left is {corner}, no promoted game's background");
        Assert.True(Near(shot[185, 600], game.Background), $"the square's right side is {shot[185, 600]}, not {game.Background}");
        // The clip's road runs across the square's lower quarter.
        foreach (int x in new[] { 40, 112, 185 })
            Assert.True(Near(shot[x, 645], Road, 0.1f), $"the road at ({x}, 645) is {shot[x, 645]}");
        // Its title is white and its "PLAY NOW" in the game's accent.
        Assert.True(Enumerable.Range(40, 145).Any(x => shot[x, 557] is { R: > 0.9f, G: > 0.9f, B: > 0.9f }), "no white title in the square");
        Assert.True(Enumerable.Range(60, 105).Any(x => Near(shot[x, 579], game.Accent, 0.15f)), $"no {game.AppId} accent under the title");
        // Outside the square the menu goes on.
        Assert.False(Near(shot[10, 600], game.Background), $"left of the square: {shot[10, 600]}");
        return game;
    }

    [WindowFact]
    public void TheMenusSquare_PlaysAServedClip()
    {
        var (shot, _) = Take("menu-cross-promo");
        SquareShows(shot);
    }

    [WindowFact]
    public void ATapOnTheSquare_OpensThePlayingGamesStorePage_ThroughTheOpener_AndPlaysTheNextGame()
    {
        var (shot, stdout) = Take("menu-cross-promo-tap");
        string store = new Uri(server.BaseAddress, "store/details?id=").AbsoluteUri;
        var tapped = Games.SingleOrDefault(g => stdout.Contains("Tap on the cross-promotion square opened " + store + g.AppId, StringComparison.Ordinal));
        Assert.True(tapped is not null, $"no store page of a promoted game was opened:\n{stdout}");
        // The fresh run's opener records instead of opening a browser; the click went through the server's redirect.
        Assert.Contains("Open URL (recorded, not opened): " + store + tapped.AppId, stdout, StringComparison.Ordinal);
        Assert.Contains(server.Journal.Last(), r => r.Path == "/click/" + tapped.AppId);
        Assert.NotEqual(tapped, SquareShows(shot));
    }

    // The 320x50 strip sits at the bottom centre: (200, 1230) to (520, 1280).
    private static bool IsAdvertiser(Color c) =>
        SimulatedAdvertiser.All.Any(a => Near(c, Desktop.Ads.SimulatedAdOverlay.Argb(a.Background), 0.04f));

    private static Game CrossPromoStrip(Screenshot shot, string when)
    {
        var back = shot[300, 1234];
        var game = Games.FirstOrDefault(g => Near(back, g.Background, 0.05f));
        Assert.True(game is not null, $"{when}: the strip's back is {back}, no cross-promotion banner");
        Assert.True(Near(shot[205, 1235], game.Accent, 0.05f), $"{when}: the banner's accent square is {shot[205, 1235]}");
        Assert.True(Near(shot[430, 1245], game.Accent, 0.05f), $"{when}: its play button is {shot[430, 1245]}");
        return game;
    }

    [WindowFact]
    public void TheBannerSlot_GivesItsPeriodsToTheCrossPromotionBanner_ThenTheNetworks_ThenCrossPromotionAgain()
    {
        // Periods of 2 s (120 frames) from frame 300, the cross-promotion banner every second one.
        int start = CrossPromoPictures.BannerPeriodsStartFrame;
        var first = Take("banner-cross-promo", start + 60).Shot;
        CrossPromoStrip(first, "first period");
        Assert.False(IsAdvertiser(first[300, 1234]));

        var second = Take("banner-cross-promo", start + 180).Shot;
        Assert.True(IsAdvertiser(second[300, 1234]), $"second period: the strip is {second[300, 1234]}, not the network's banner");
        Assert.DoesNotContain(Games, g => Near(second[205, 1235], g.Accent, 0.05f));

        var third = Take("banner-cross-promo", start + 300).Shot;
        CrossPromoStrip(third, "third period");
    }
}
