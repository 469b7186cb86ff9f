using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Prefs;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Results;

/// <summary>
/// A new player's first chunks through the real screens, with pointer input only where a player would touch: a
/// won chunk collected with the plain button, the coins flying in, the next chunk, a miss and its retry, a skipped
/// try, the loss's results collected on the dial, and the same chunk again. The wallet and the stored values end
/// where the rules put them.
/// </summary>
public sealed class ResultsRunTests : IDisposable
{
    private readonly InMemoryPreferenceStore store = new();
    private LevelSession session = null!;
    private ResultsScreen screen = null!;

    private void Open(int chunk)
    {
        session = LevelSession.Open(0, chunk, preferences: store, screens: true);
        screen = session.Engine.FindObjectOfType<ResultsScreen>() ?? throw new InvalidOperationException("the level has no results screen");
        screen.Dial.Random = new Random(11);
        session.Host.Step();
    }

    public void Dispose()
    {
        session?.Dispose();
        Registry.Reset();
    }

    private HeadlessHost Host => session.Host;
    private static int Wallet => Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount;
    private static int ChunkOnScreen => LevelChunksController.Instance!.Chunks.ToList().IndexOf(LevelChunk.CurrentChunk!);

    private void Tap(Button button, string what)
    {
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"{what} cannot be tapped");
        var r = button.GetComponent<RectTransform>()!.GetWindowRect(session.Engine.Screen.Height);
        session.Engine.Input.Script!.Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Host.RunUntil(() => session.Engine.Input.Script!.IsIdle, 1, what);
        Host.Step();
    }

    private void Drag(float fraction, float angle = 0f) => Assert.True(LevelShooter.QueueDrag(session.Engine, angle, fraction), "no slingshot to drag");

    private void RunUntilAim(string what) =>
        Host.RunUntil(() => session.State is GameState.SLING_SHOT or GameState.TAP_TO_PLAY && !screen.Panel.IsShowed, 15, what);

    [Fact]
    public void WinCollectNextMissRetrySkipLoseDial_PaysEachRunOnce_AndStoresWhereTheRulesSay()
    {
        var win = LevelChecker.WinningDrag(0, 0) ?? throw new InvalidOperationException("the first chunk cannot be won");
        Open(0);
        Slingway.Game.UI.Popups.PopupsView.Ensure(session.Engine);
        // A won first chunk: its results without the dial, as on every player's first chunk.
        Drag(win.Fraction, win.Angle);
        Host.RunUntil(() => session.State == GameState.GAME_OVER, 15, "the first chunk's results");
        Host.RunSeconds(0.5);
        Assert.True(screen.Panel.ShowsWin);
        // A won run's results count towards the rating prompt; a lost one's (below) do not.
        Assert.Equal(1, store.GetInt("RateMePopUpAttempts"));
        Assert.False(screen.Dial.IsDialShown);
        int first = LevelStatistics.Reward;
        Assert.True(first > 0);

        Tap(screen.PlainCollect.button!, "the plain collect button");
        Assert.Equal(first, Wallet);
        Assert.Equal(first, store.GetInt(CurrencyType.PLAYER_COINS + "Currency"));
        Assert.True(screen.Flight.IsPlaying, "no coins fly to the wallet");
        Assert.Equal(first, session.Engine.FindObjectOfType<Slingway.Game.UI.Hud.CurrencyView>()!.ShownAmount);
        Host.RunUntil(() => !screen.Flight.IsPlaying, 5, "the coins to land");

        Tap(screen.NextButton, "the next button");
        RunUntilAim("the next chunk");
        Assert.Equal(1, ChunkOnScreen);
        Assert.Equal(1, store.GetInt("meadow_" + ChunkProgress.KeySuffix));
        Assert.Equal(first, Wallet);

        // A miss with tries left: straight back on the slingshot, no results, nothing paid.
        int tries = TriesController.Instance!.AttemptsLeft;
        Drag(0.3f);
        Host.RunUntil(() => session.State == GameState.GAMEPLAY, 5, "the miss to fly");
        RunUntilAim("the retry");
        Assert.Equal(tries - 1, TriesController.Instance.AttemptsLeft);
        Assert.Equal(first, Wallet);

        // A skipped try: the run ends at once, as the skip button ends it.
        Drag(0.3f);
        Host.RunUntil(() => session.State == GameState.GAMEPLAY, 5, "the skipped try to fly");
        session.Car!.ForceGameOver(0.3f, session.Level!.PlayTime > 3f);
        RunUntilAim("the try after the skip");
        Assert.Equal(first, Wallet);

        // The last try missed: the loss's results, with the dial.
        while (TriesController.Instance.AttemptsLeft > 0 || session.State != GameState.GAME_OVER)
        {
            Drag(0.3f);
            Host.RunUntil(() => session.State == GameState.GAMEPLAY, 5, "a miss to fly");
            Host.RunUntil(() => session.State != GameState.GAMEPLAY, 15, "the miss to end");
            if (session.State != GameState.GAME_OVER) RunUntilAim("another retry");
        }
        Host.RunSeconds(0.5);
        Assert.False(screen.Panel.ShowsWin);
        Assert.True(screen.Dial.IsDialShown);
        Assert.Equal(1, store.GetInt("RateMePopUpAttempts"));
        int second = LevelStatistics.Reward;

        Tap(screen.Dial.button!, "the dial's button");
        var stopped = screen.Dial.StoppedOn;
        int multiplier = stopped?.Multiplier ?? 1;
        Host.RunUntil(() => screen.NextButton.IsActiveAndEnabled, 5, "the dial's reward to be paid");
        Assert.Equal(first + second * multiplier, Wallet);

        Tap(screen.NextButton, "the next button");
        RunUntilAim("the same chunk again");
        Assert.Equal(1, ChunkOnScreen);
        Assert.Equal(first + second * multiplier, store.GetInt(CurrencyType.PLAYER_COINS + "Currency"));
        Assert.Equal(1, store.GetInt("meadow_" + ChunkProgress.KeySuffix));
        Assert.Equal(0, Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount);
        Assert.Equal(0, LevelStatistics.DistanceReached);
    }

    [Fact]
    public void TheLevelsLastChunk_CollectedAndNext_CompletesTheWorld_AndLeavesTheLevel()
    {
        int last;
        using (LevelSession.OpenGame()) last = WorldsConfigs.Instance.Worlds[0].LevelsConfig!.Config.ChunksCount - 1;
        Open(last);
        var scene = session.Engine.Scenes.ActiveScene.Name;
        // On the last chunk every run ends with results, won or not.
        Drag(0.5f);
        Host.RunUntil(() => session.State == GameState.GAME_OVER, 20, "the last chunk's results");
        Host.RunSeconds(0.5);
        Assert.True(screen.Panel.isEndingLevel);
        Assert.True(screen.Panel.endingImage!.Enabled, "the ending image is off on the level's end");
        int reward = LevelStatistics.Reward;

        Tap(screen.PlainCollect.button!, "the plain collect button");
        Assert.Equal(reward, Wallet);
        Assert.True(WorldsConfigs.Instance.Worlds[0].IsCompleted);
        Tap(screen.NextButton, "the next button");
        Host.RunUntil(() => session.Engine.Scenes.ActiveScene.Name != scene, 15, "the level to hand over");
        Assert.True(WorldsConfigs.Instance.Worlds[1].IsUnlocked);
        Assert.Equal(reward, store.GetInt(CurrencyType.PLAYER_COINS + "Currency"));
    }
}
