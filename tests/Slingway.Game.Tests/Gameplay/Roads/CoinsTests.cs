/*
 * Throws the car through coins and checks what lands in the LEVEL_COINS currency and in the run's
 * statistics. Level() assembles a small level around a CoinLine prefab, and two tests play it with
 * the car flying along the line. The hub test has no level: it builds a trigger with coins beneath
 * it and starts the hub itself.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Resources;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Gameplay.Roads;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Roads;

public class CoinsTests : ElementTestBase
{
    private static Currency LevelCoins => Currency.GetCurrency(CurrencyType.LEVEL_COINS);

    /// <summary>A level with ground, a line of five coins along z from 4 to 12, and the car at the start.</summary>
    private (LevelBase level, CoinGenerator coins, PlayerBall car) Level()
    {
        var root = Engine.CreateObject("Level");
        // The root stays inactive until its ground, coins, car and LevelBase are in place, so the
        // components wake up with the whole level already there.
        root.SetActive(false);
        Ground(new Vector3(0, -0.5f, 20), new Vector3(10, 1, 60), root.Transform);
        var line = Engine.Instantiate("Prefabs/Elements/CoinLine", root.Transform)!;
        line.Transform.Position = new Vector3(0, -0.5f, 4);
        var generator = line.GetComponent<CoinGenerator>()!;
        var car = Car(new Vector3(0, 0.5f, 0), parent: root.Transform);
        var level = root.AddComponent<LevelBase>();
        root.SetActive(true);
        return (level, generator, car);
    }

    [Fact]
    public void TheCarCollectsEachCoinOnce_AndTheyCountTowardTheRunsCoins()
    {
        var (level, coins, car) = Level();
        Assert.Equal(5, coins.Coins.Count);
        Assert.Contains(coins.Coins[0].GetComponent<CurrencyCollectable>()!, level.Elements.OfType<CurrencyCollectable>());
        level.PlayLevel();
        Throw(car, new Vector3(0, 0, 12));
        Host.RunUntil(() => car.Body.Position.Z > 14f, 3, "car past the coins");
        Assert.Equal(5, LevelCoins.Amount);
        // A collected coin keeps its object and only hides its "Model" child, which is why Restart
        // can show it again.
        Assert.All(coins.Coins, c => Assert.False(c.Transform.Find("Model")!.GameObject.ActiveSelf));

        var coin = coins.Coins[0].GetComponent<CurrencyCollectable>()!;
        // Collecting a coin that is already taken must add nothing.
        coin.Collect();
        Assert.Equal(5, LevelCoins.Amount);

        level.Restart();
        Assert.True(coins.Coins[0].Transform.Find("Model")!.GameObject.ActiveSelf);
        coin.Collect();
        // The restart makes the coin collectable again but leaves the currency as it was, so one
        // more coin makes 5 + 1 = 6.
        Assert.Equal(6, LevelCoins.Amount);
    }

    [Fact]
    public void CoinsAndTheLastStripMultiplier_MakeTheRunsLevelCoins()
    {
        var (level, _, car) = Level();
        level.PlayLevel();
        Throw(car, new Vector3(0, 0, 12));
        Host.RunUntil(() => car.Body.Position.Z > 14f, 3, "car past the coins");
        LevelStatistics.SetCoinsMultiplier(1.7f);
        LevelStatistics.FinalizeStatistics(1f, new RunOutcome(false, 14f, false, null));
        // Five coins at 1.7 make 8.5, and the expected 85 is ten times that, so the result
        // includes a further factor of ten that this test doesn't set.
        Assert.Equal(5 * 17, LevelStatistics.LevelCoins);
    }

    [Fact]
    public void AHub_CollectsEveryCoinBeneathItOnTheCarsFirstEntry()
    {
        var hubObject = Engine.CreateObject("Hub");
        hubObject.Layer = LayerOf("Trigger");
        var box = hubObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 2);
        var hub = hubObject.AddComponent<CollectableHub>();
        for (int i = 0; i < 3; i++)
        {
            var coin = Engine.Instantiate("Prefabs/Elements/Coin", hubObject.Transform)!;
            // The coins hang 10 units or more above the hub, so only the hub's trigger can collect
            // them and the sum of 3 * 2 = 6 is its doing.
            coin.Transform.LocalPosition = new Vector3(0, 10 + i, 0);   // out of the car's way
            coin.GetComponent<CurrencyCollectable>()!.amount = 2;
        }
        // There is no LevelBase here to start the element, so the test does it before the car
        // arrives.
        hub.StartElement();
        var car = Car(new Vector3(0, 0, -5));
        Throw(car, new Vector3(0, 0, 10));
        // The scene has no ground, so without this the car would start falling on its way to the
        // hub.
        car.Body.UseGravity = false;
        Host.RunUntil(() => hub.triggered, 2, "car in the hub");
        Assert.Equal(6, LevelCoins.Amount);
        Assert.Equal(3, hub.Collectables.Count);
    }
}
