using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The results screen's pictures: a player on the second chunk of the first world with 120 coins, one try per chunk,
/// whose run is ended for them, won or lost, the moment the slingshot is ready. The count-up ends about 120 frames
/// later; the stopped and flight pictures act a fixed number of frames before they are taken (not at once when the
/// count-up ends), so a level that loads sooner or later still shows the same moment.
/// </summary>
public static class ResultsPictures
{
    public const int Wallet = 120;
    /// <summary>Where the dial is held for the stopped picture: inside the third sector (x4).</summary>
    public const float StoppedFraction = 0.75f;

    private const int StoppedFrames = 325, FlightFrames = 312;
    // How long before the picture the dial is stopped (its sector lit, the payout still to come) and the reward collected.
    private const int StopLead = 30, CollectLead = 31;

    public static IReadOnlyList<ScreenPicture> All { get; } =
    [
        new("results-win", "After a won run: the count-up and the multiplier dial sweeping.", e => Results(e, won: true, then: null))
            { Prepare = Prepare, Frames = 300, GallerySizes = [(720, 1280), (360, 640), (1280, 720)] },
        new("results-loss", "After a lost run: the same screen in its cooler dress.", e => Results(e, won: false, then: null))
            { Prepare = Prepare, Frames = 300 },
        new("results-dial-stopped", "The dial stopped on its x4 sector, the sector lit while its reward is about to be paid.",
            e => Results(e, won: true, then: s => StopDial(e, s))) { Prepare = Prepare, Frames = StoppedFrames },
        new("results-coin-flight", "The reward collected: coins flying from the button to the wallet, which already shows the new amount.",
            e => Results(e, won: true, then: s => CollectPlain(e, s))) { Prepare = Prepare, Frames = FlightFrames },
    ];

    private static void Prepare(IPreferenceStore store)
    {
        store.SetInt("meadow_" + ChunkProgress.KeySuffix, 1);
        store.SetInt(TriesController.AttemptsKey, 1);
        store.SetInt(CurrencyType.PLAYER_COINS + "Currency", Wallet);
    }

    private static IEnumerator Results(GameEngine engine, bool won, Func<ResultsScreen, IEnumerator>? then)
    {
        yield return ScreenPictures.WaitFor(GameState.SLING_SHOT);
        PlayerBall? car;
        while ((car = PlayerBall.Current) is null) yield return null;
        var screen = engine.FindObjectOfType<ResultsScreen>();
        if (screen is null) yield break;
        // The same sweep in every picture.
        screen.Dial.Random = new Random(5);
        // The run starts (its one try used) and ends at once.
        LevelBase.Instance?.PlayLevel();
        yield return null;
        car.haveWon = won;
        car.ForceGameOver(1f, true);
        if (then is not null) yield return then(screen);
    }

    private static IEnumerator StopDial(GameEngine engine, ResultsScreen screen)
    {
        yield return CountedUp(screen);
        while (engine.Time.FrameCount < StoppedFrames - StopLead) yield return null;
        screen.Dial.HoldNeedle(StoppedFraction);
        screen.Dial.Clicked();
    }

    private static IEnumerator CollectPlain(GameEngine engine, ResultsScreen screen)
    {
        yield return CountedUp(screen);
        while (engine.Time.FrameCount < FlightFrames - CollectLead) yield return null;
        screen.Dial.HoldNeedle(StoppedFraction);
        screen.PlainCollect.Collect();
    }

    private static IEnumerator CountedUp(ResultsScreen screen)
    {
        yield return null;
        while (screen.Statistics.IsAnimating) yield return null;
    }
}
