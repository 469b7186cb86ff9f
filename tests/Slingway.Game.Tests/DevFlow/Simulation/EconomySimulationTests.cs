using Slingway.Engine;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Simulation;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Slingshot;
using Slingway.Game.Progression;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>The whole game played headless by the simulated player, on the real content.</summary>
public sealed class EconomySimulationTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    private static string Report(params EconomyResult[] runs)
    {
        var text = new StringWriter();
        new EconomyReport(runs).Write(text);
        return text.ToString();
    }

    [Fact]
    public void TheSameSeed_GivesTheSameReport()
    {
        var first = EconomySimulation.Run(seed: 3, worldLimit: 2);
        var second = EconomySimulation.Run(seed: 3, worldLimit: 2);
        Assert.Equal(Report(first), Report(second));
        Assert.Equal(first.PlaySeconds, second.PlaySeconds);
    }

    [Fact]
    public void EveryWorldIsPlayedToItsEnd_AndTheBooksAddUp()
    {
        var result = EconomySimulation.Run(seed: 1);
        var playable = EconomySimulation.PlayableWorlds(null);
        Assert.Equal(playable, result.Worlds.Select(w => w.Index));
        int wallet = 0;
        foreach (var world in result.Worlds)
        {
            using (LevelSession.OpenGame())
            {
                var level = WorldsConfigs.Instance.Worlds[world.Index].LevelsConfig!.Config;
                Assert.Equal(level.SceneName, world.Scene);
            }
            // Every chunk once, in order, each won after at least one throw.
            Assert.Equal(Enumerable.Range(0, world.Chunks.Count), world.Chunks.Select(c => c.Chunk));
            Assert.All(world.Chunks, c => Assert.True(c.Throws >= 1 && c.Runs >= 1 && c.Runs <= c.Throws));
            // Coins carry from world to world: what is left is what came in, plus earned, less spent.
            wallet += world.CoinsEarned - world.CoinsSpent;
            Assert.Equal(wallet, world.CoinsAtEnd);
            Assert.True(world.CoinsEarned > 0);
            // Each purchase raised a level of this world by one; levels start at 0 in a new world.
            var end = world.UpgradesAtEnd;
            Assert.Equal(world.UpgradesBought, end.SlingShot + end.Ball + end.Bonus);
            Assert.True(world.FinishedAtSeconds >= world.PlaySeconds);
        }
        Assert.Equal(result.Worlds.Sum(w => w.PlaySeconds), result.PlaySeconds, 6);
        // Frames are part of the play time, never more than it.
        Assert.InRange(result.SimulatedSeconds, 1, result.PlaySeconds);
    }

    [Fact]
    public void TheUpgradesOnReachingAChunk_AreTheOnesThePlayerHadThere()
    {
        var result = EconomySimulation.Run(seed: 2);
        foreach (var world in result.Worlds)
        {
            Assert.Equal(world.Chunks[0].UpgradesOnArrival, result.UpgradesOnReaching(world.Index));
            for (int c = 0; c < world.Chunks.Count; c++) Assert.Equal(world.Chunks[c].UpgradesOnArrival, result.UpgradesAt(world.Index, c));
            // Levels only grow within a world.
            for (int c = 1; c < world.Chunks.Count; c++)
            {
                var (before, now) = (world.Chunks[c - 1].UpgradesOnArrival, world.Chunks[c].UpgradesOnArrival);
                Assert.True(now.SlingShot >= before.SlingShot && now.Ball >= before.Ball && now.Bonus >= before.Bonus);
            }
        }
        Assert.Null(result.UpgradesAt(99));
        Assert.Null(result.UpgradesAt(result.Worlds[0].Index, 99));

        // What the checker does with them: the world's stored levels become the simulated player's.
        var levels = result.UpgradesAt(result.Worlds[^1].Index, result.Worlds[^1].Chunks.Count - 1)!.Value;
        using var game = LevelSession.OpenGame();
        var last = WorldsConfigs.Instance.Worlds[result.Worlds[^1].Index];
        levels.ApplyTo(last);
        Assert.Equal(levels, UpgradeLevels.Of(last));
    }

    [Fact]
    public void APlayerWhoCannotLearnAChunk_IsShownAWinningDrag_AndGoesOn()
    {
        // A wild hand that gives up at once: the search finds a drag that wins, the player throws near it.
        var shaky = PlayerModel.Default with { AngleNoise = 8f, FractionNoise = 0.3f, SteadiestNoise = 0.3f, GiveUpThrows = 2 };
        var result = EconomySimulation.Run(seed: 4, model: shaky, worldLimit: 2);
        var chunks = result.Worlds.SelectMany(w => w.Chunks).ToList();
        Assert.Contains(chunks, c => c.Shown);
        Assert.All(chunks, c => Assert.True(!c.Shown || c.Throws > shaky.GiveUpThrows));
        Assert.Equal(result.Worlds.Sum(w => w.Chunks.Count), chunks.Count);
        var report = new StringWriter();
        new EconomyReport([result]).Write(report);
        Assert.Contains("times a player was shown a winning drag", report.ToString());
    }

    [Fact]
    public void CarsAreBoughtThroughTheirInterface_WhenTheWalletCoversOne()
    {
        var shop = new CheapCars(price: 10);
        var result = EconomySimulation.Run(seed: 1, cars: shop, worldLimit: 1);
        var world = result.Worlds[0];
        Assert.True(world.CarsBought > 0);
        Assert.Equal(shop.Bought, world.CarsBought);
        Assert.Equal(world.CoinsEarned - world.CoinsSpent, world.CoinsAtEnd);
    }

    /// <summary>A catalogue of identical cars that takes their price from the wallet.</summary>
    private sealed class CheapCars(int price) : ICarPurchases
    {
        public int Bought { get; private set; }
        public int CarsOwned => 1 + Bought;

        public int BuyRandomCar(Random random)
        {
            var wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS);
            if (wallet.Amount < price) return 0;
            wallet.Amount -= price;
            Bought++;
            return price;
        }
    }
}

/// <summary>How the level checker plays a chunk as the simulated player: the levels stored, then the level restarted.</summary>
public sealed class UpgradeLevelsTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void StoredLevels_ReachTheSlingshotAtTheNextRestart()
    {
        // Levels up to the chunk's own caps, so none of them is clipped away.
        using var session = LevelSession.Open(2, 0);
        var sling = SlingShotController.Instance!;
        int slingCap = UpgradablesConfig.Get(UpgradableType.SlingShot)!.MaxLevel;
        int ballCap = UpgradablesConfig.Get(UpgradableType.Ball)!.MaxLevel;
        Assert.True(slingCap >= 1 && ballCap >= 1, $"the chunk caps the slingshot at {slingCap} and the ball at {ballCap}");
        var levels = new UpgradeLevels(SlingShot: slingCap, Ball: ballCap, Bonus: 2);
        float Flight()
        {
            var start = sling.RestPoint;
            Assert.NotEqual(ShotResult.NotLaunched, LevelShooter.Shoot(session, 0f, 0.3f));
            float distance = System.Numerics.Vector3.Distance(start, PlayerBall.Current!.Body.Position);
            session.Restart();
            session.WaitForAim(5);
            return distance;
        }
        float newPlayerReach = sling.MaxSlingShotDistance;
        float newPlayerFlight = Flight();

        levels.ApplyTo(WorldsConfigs.Instance.CurrentWorld);
        session.Restart();
        session.WaitForAim(5);
        Assert.Equal(levels, UpgradeLevels.Of(WorldsConfigs.Instance.CurrentWorld));
        Assert.Equal(slingCap, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);
        Assert.True(sling.MaxSlingShotDistance > newPlayerReach);
        // The same share of the drag launches harder: the car flies further.
        Assert.True(Flight() > newPlayerFlight + 1f);
    }
}
