/*
 * Plays real levels through DevelopmentFlow and checks what happens between one run and the next.
 * The first test wins a chunk and follows the reward into the wallet and the HUD; the second ends
 * a world's last chunk and goes by way of the main menu into the next world. Both advance the host
 * until a state is reached, with a time limit, so each wait depends on the one before it.
 */
using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>The loop until the results screens exist: the reward is paid once after the run, and play goes on.</summary>
public sealed class DevelopmentFlowTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    private static Currency Wallet => Currency.GetCurrency(CurrencyType.PLAYER_COINS);

    [Fact]
    public void AfterAWonChunk_TheRewardIsPaidOnce_AndTheNextChunkIsSetUp()
    {
        using var session = LevelSession.Open(0, 0);
        var flow = DevelopmentFlow.Install(session.Engine);
        var hud = flow.GetComponent<DevelopmentHud>()!;
        // The first chunk's recipe carries an angle and fraction that win it, so the test need not
        // search for a shot.
        var first = Slingway.Game.DevFlow.Authoring.WorldRecipes.All[0].Chunks[0];
        Assert.Equal(ShotResult.Won, LevelShooter.Shoot(session, first.Angle, first.Fraction));
        session.Host.RunUntil(() => session.State == GameState.GAME_OVER, 5, "the results");
        // Read while the results are still up, to compare with the wallet once the flow has gone
        // on.
        int reward = LevelStatistics.Reward;
        Assert.True(reward > 0);

        // The limit is the flow's own delay plus one second, so a changed resultsDelay does not
        // break the wait.
        session.Host.RunUntil(() => session.State != GameState.GAME_OVER, flow.resultsDelay + 1, "the flow to go on");
        Assert.Equal(GameState.TAP_TO_PLAY, session.State);
        Assert.Equal(reward, Wallet.Amount);
        Assert.Equal(1, flow.Payouts);
        Assert.Same(LevelChunksController.Instance!.Chunks[1], LevelChunk.CurrentChunk);
        // Another second of play shows that the payout does not repeat.
        session.Host.RunSeconds(1);
        Assert.Equal(1, flow.Payouts);
        // The HUD counts from one: Chunks[1] is shown as chunk 2.
        Assert.Contains($"CHUNK 2/{LevelChunksController.Instance!.Chunks.Count}", hud.TopLine);
        Assert.Contains("WALLET " + reward, hud.TopLine);
    }

    [Fact]
    public void FinishingTheLastChunk_CompletesTheWorld_TheMenuCelebratesIt_AndOffersTheNextWorld()
    {
        using var session = LevelSession.Open(0, Slingway.Game.DevFlow.Authoring.WorldRecipes.All[0].Chunks.Count - 1);
        DevelopmentFlow.Install(session.Engine);
        // On the last chunk every run ends with results, won or not.
        var shot = LevelShooter.Shoot(session, 0f, 0.5f);
        // The shot has to lose here, so that the checks below prove the world is completed without
        // a win on its last chunk.
        Assert.True(shot == ShotResult.Lost, $"{shot} in {session.State}, history {string.Join(",", GameController.Instance!.StatesHistory)}");
        session.Host.RunUntil(() => session.State == GameState.GAME_OVER, 15, "the results");
        Assert.True(LevelStatistics.IsLevelEnding);

        session.Host.RunUntil(() => Slingway.Game.UI.Menu.MainMenuParts.Current is not null, 10, "the main menu");
        var worlds = WorldsConfigs.Instance;
        Assert.True(worlds.Worlds[0].IsCompleted);
        Assert.True(worlds.Worlds[1].IsUnlocked);
        // The finished world's card is the one in view, and its celebration hands the focus to the next world.
        Assert.Equal(0, worlds.CurrentWorldIndex);
        session.Host.RunUntil(() => worlds.CurrentWorldIndex == 1 && session.State == GameState.MAIN_MENU_PLAY, 10, "the celebration to pass the focus on");
        // Play starts the world in focus, so it is pressed only after the celebration has moved
        // the focus to world 1.
        Slingway.Game.UI.Menu.MainMenuParts.Current!.PlayButton!.OnClick.Invoke();
        // The "or" joins the two state patterns, so the scene name is required with either state.
        session.Host.RunUntil(() => session.Engine.Scenes.ActiveScene.Name == "Canyon1" && session.State is GameState.SLING_SHOT or GameState.TAP_TO_PLAY, 10,
            "the next world's level to wait for a shot");
        Assert.Same(LevelChunksController.Instance!.Chunks[0], LevelChunk.CurrentChunk);
    }
}
