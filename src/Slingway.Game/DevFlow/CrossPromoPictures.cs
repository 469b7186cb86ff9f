using System.Collections;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;
using Slingway.Engine.Platform;
using Slingway.Engine.UI;
using Slingway.Engine.Video;
using Slingway.Framework.CrossPromo;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.UI.Menu;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.DevFlow;

/// <summary>
/// The publisher's own ads as the player sees them: the square in the main menu playing a promoted game's clip, the
/// same square after a tap (the store page opened, the next clip on), and the banner slot giving its periods in turn
/// to the cross-promotion banner and the network's. They need a server to fetch ads from (run them with
/// <c>--ad-server</c> and <c>--dev-server</c> at the dev server); the banner's turns come from its remote values
/// "PelsoBannerInterval" and "BannerRefreshTime".
/// </summary>
public static class CrossPromoPictures
{
    /// <summary>The frame the banner slot's first period starts at, so a picture at a given frame shows a known period.</summary>
    public const int BannerPeriodsStartFrame = 300;

    /// <summary>The remote values the banner pictures are meant for: the cross-promotion banner every second period
    /// of two seconds, so the slot reads cross-promotion, network, cross-promotion from <see cref="BannerPeriodsStartFrame"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> BannerRemoteValues = new Dictionary<string, string>
    {
        ["PelsoBannerInterval"] = "2",
        ["BannerRefreshTime"] = "2",
    };

    /// <summary>The frame the square is tapped at, so the picture after it falls in the next game's clip.</summary>
    public const int SquareTapFrame = 200;

    /// <summary>Clip frames the square shows before its picture counts as arranged.</summary>
    private const int ClipFramesFirst = 15;

    public static IReadOnlyList<ScreenPicture> All { get; } =
    [
        new("menu-cross-promo", "The main menu's cross-promotion square playing a promoted game's clip from the ad server.", _ => Square(tap: false))
            { Prepare = MenuPictures.ReturningPlayer, Frames = 240, NeedsAdServer = true },
        new("menu-cross-promo-tap", "The square after a tap: the promoted game's store page opened, the next game's clip playing.", _ => Square(tap: true))
            { Prepare = MenuPictures.ReturningPlayer, Frames = SquareTapFrame + 60, NeedsAdServer = true },
        new("banner-cross-promo", "The banner slot's first period over the level: the cross-promotion banner in the 320x50 strip; the network's banner takes the next period.",
            Banner) { Frames = BannerPeriodsStartFrame + 60, NeedsAds = true, NeedsAdServer = true },
    ];

    private static IEnumerator Square(bool tap)
    {
        PelsoController? square = null;
        while ((square = MainMenuParts.Current?.CrossPromo) is null || square.CurrentAd is null) yield return null;
        yield return WhilePlaying(square, ClipFramesFirst);
        if (!tap) yield break;

        var engine = square.Engine;
        if (engine.Time.FrameCount > SquareTapFrame)
            EngineLog.Warning($"The square is tapped late, at frame {engine.Time.FrameCount} instead of {SquareTapFrame}: its first clip took that long to arrive");
        while (engine.Time.FrameCount < SquareTapFrame) yield return null;
        var area = square.GameObject.GetComponent<RectTransform>()!.GetWindowRect(engine.Screen.Height);
        var input = new ScriptedInputSource();
        engine.Input.Source = input;
        input.Tap(new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2));
        var opener = FrameworkCore.GetService<IUrlOpener>() as RecordingUrlOpener;
        int opened = opener?.Opened.Count ?? 0;
        // The store page opens once the click's redirect is read; the square moves on to the next clip at once.
        while (opener is not null && opener.Opened.Count == opened) yield return null;
        if (opener is not null) EngineLog.Info("Tap on the cross-promotion square opened " + opener.Opened[^1]);
        yield return WhilePlaying(square, ClipFramesFirst);
    }

    // Waits for the square's player to show some more frames of its clip.
    private static IEnumerator WhilePlaying(PelsoController square, int frames)
    {
        VideoPlayer? player;
        while ((player = square.GameObject.GetComponent<VideoPlayer>()) is null) yield return null;
        int until = player.FramesPresented + frames;
        while (player.FramesPresented < until) yield return null;
    }

    private static IEnumerator Banner(GameEngine engine)
    {
        var service = FrameworkCore.GetService<ICrossPromoService>();
        while (Ostrel.AdsProvider is null || BannerMechanism.Instance is null || !RemoteConfig.IsReady
            || (service ??= FrameworkCore.GetService<ICrossPromoService>())?.IsAdAvailable(AdUnit.Banner) != true)
            yield return null;
        if (engine.Time.FrameCount > BannerPeriodsStartFrame)
            EngineLog.Warning($"The banner periods start late, at frame {engine.Time.FrameCount} instead of {BannerPeriodsStartFrame}: the ads took that long to arrive");
        while (engine.Time.FrameCount < BannerPeriodsStartFrame) yield return null;
        // The slot's first period of the run, whatever the game states asked for before.
        var slot = BannerMechanism.Instance!;
        slot.HideBanner(false);
        slot.count = 0;
        slot.pelsoBannerTime = 0;
        slot.ShowBanner();
    }
}
