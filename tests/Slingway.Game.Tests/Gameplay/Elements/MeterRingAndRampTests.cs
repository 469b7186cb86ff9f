/*
 * Drives the power meter, basket ring and bonus ramp through their element calls in a headless
 * engine and checks what each leaves behind. Most object trees are built in code, while one test
 * instantiates the meter template under a real level. Where no level is running, the test itself
 * makes the calls a level would make: InitElement first, then StartElement or UpdateTime, and
 * ResetElement at the end. Results are read from the elements and from shared state, namely the
 * current game state and the level coins.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class MeterRingAndRampTests : ElementTestBase
{
    /// <summary>
    /// Builds a meter whose indicator travels from y = 0 to y = 10, so its height divided by 10 is
    /// the fraction shown. The root stays inactive until the fields are set, so activation and
    /// InitElement both meet a fully wired meter.
    /// </summary>
    private PowerMeter Meter()
    {
        var root = Engine.CreateObject("Meter");
        root.SetActive(false);
        var meter = root.AddComponent<PowerMeter>();
        meter.duration = 1f;
        meter.outDuration = 0.5f;
        meter.startIndicator = Engine.CreateObject("Start", root.Transform).Transform;
        meter.endIndicator = Engine.CreateObject("End", root.Transform).Transform;
        meter.endIndicator.LocalPosition = new Vector3(0, 10, 0);
        meter.indicator = Engine.CreateObject("Indicator", root.Transform).Transform;
        var gem = Engine.CreateObject("Gem", root.Transform);
        gem.AddComponent<PowerMeterGem>().model = Engine.CreateObject("Model", gem.Transform);
        meter.gemOrigin = gem;
        // Shifts gems sideways off the indicator's line: the gem at 0.5 belongs at (0, 5, 0) plus
        // this offset, which is (1, 5, 0).
        meter.gemIndicatorOffset = new Vector3(1, 0, 0);
        root.SetActive(true);
        meter.InitElement(null!);
        return meter;
    }

    [Fact]
    public void AHitAtHalfTheLaunchSpeed_MovesTheIndicatorHalfway_AndCollectsTheGemsBelowHalf()
    {
        var meter = Meter();
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, meter.Gems.Select(g => g.Percentage));
        Assert.Equal(new Vector3(1, 5, 0), meter.Gems[1].Transform.Position);
        var car = Car(new Vector3(0, 1, -5));
        // The launch speed of 20 is the reference for the later hit: 10 / 20 gives a winPercentage
        // of 0.5.
        Throw(car, new Vector3(0, 0, 20));
        int hits = 0;
        meter.onHit.Raised += () => hits++;
        meter.Hit(car, 10f);
        // A second hit in the same run must be ignored, so onHit is still counted once.
        meter.Hit(car, 10f);
        Assert.Equal(1, hits);
        Assert.Equal(GameState.POWER_METER, GameController.Instance!.CurrentGameState);
        Assert.Equal(0.5f, meter.winPercentage, 4);
        // No level runs here, so the loop advances the meter's clock by hand, for long enough that
        // isPlaying has gone false.
        for (int i = 0; i < 70; i++) { Host.Step(); meter.UpdateTime((float)Host.FrameDelta); }
        Assert.Equal(5f, meter.indicator!.Position.Y, 2);
        // The limit is strict: at a result of 0.5 the gem at 0.25 is collected, but the one at
        // exactly 0.5 is not.
        Assert.Equal(new[] { true, false, false, false }, meter.Gems.Select(g => g.isCollected));
        Assert.False(meter.isPlaying);

        meter.ResetElement();
        Assert.Equal(Vector3.Zero, meter.indicator.Position);
        Assert.All(meter.Gems, g => Assert.False(g.isCollected));
        Assert.False(meter.hitted);
    }

    [Fact]
    public void TheMeterTemplate_ReadsAFastHit_AndEndsTheRunAfterwards()
    {
        var root = Engine.CreateObject("Level");
        // The level is activated only after the meter, car and LevelBase are in place beneath it,
        // so that it starts with its elements present.
        root.SetActive(false);
        var meterObject = Engine.Instantiate("Prefabs/Elements/PowerMeter", root.Transform)!;
        meterObject.Transform.Position = new Vector3(0, 0, 12);
        var car = Car(new Vector3(0, 2.5f, 0), parent: root.Transform);
        var level = root.AddComponent<LevelBase>();
        root.SetActive(true);
        var meter = meterObject.GetComponentInChildren<PowerMeter>()!;
        Assert.Equal(4, meter.Gems.Count);
        level.PlayLevel();
        Throw(car, new Vector3(0, 0, 24));
        // Without gravity the car keeps its height of 2.5 and covers the 12 units to the meter in
        // about half a second at speed 24.
        car.Body.UseGravity = false;
        Host.RunUntil(() => meter.hitted, 2, "the car to hit the meter");
        Assert.Equal(GameState.POWER_METER, GameController.Instance!.CurrentGameState);
        Assert.InRange(meter.winPercentage, 0.9f, 1f);
        Host.RunUntil(() => GameController.Instance!.CurrentGameState == GameState.GAME_OVER, 5, "the run to end");
        // A reading of at least 0.9 passes the gems at 0.25, 0.5 and 0.75. The fourth, at 1,
        // depends on the exact reading and is left out.
        Assert.All(meter.Gems.Take(3), g => Assert.True(g.isCollected));
    }

    [Fact]
    public void TheRing_IsSizedByTheChunk_HiddenInSpecialChunks_AndItsLoosePartsComeBack()
    {
        var chunksRoot = Engine.CreateObject("Chunk");
        var chunk = chunksRoot.AddComponent<LevelChunk>();
        chunk.RingScale = 1.5f;
        // The ring is never handed the chunk, so the chunk has to be set up before the ring's
        // reset can take its scale.
        chunk.Setup();

        var ringObject = Engine.CreateObject("Ring");
        var ring = ringObject.AddComponent<BasketRing>();
        ring.ringContent = Engine.CreateObject("Content", ringObject.Transform);
        var part = Engine.CreateObject("Part", ring.ringContent.Transform);
        part.Transform.LocalPosition = new Vector3(0, 2, 0);
        var body = part.AddComponent<Rigidbody>();
        part.AddComponent<BoxCollider>();
        ring.InitElement(null!);

        ring.ResetElement();
        Assert.Equal(new Vector3(1.5f), ring.ringContent.Transform.LocalScale);
        Assert.True(body.IsKinematic);
        ring.StartElement();
        Assert.False(body.IsKinematic);
        // The content is scaled by 1.5, so the local drop of 0.5 checked below is a fall of 0.75
        // world units.
        Host.RunSeconds(0.5);
        Assert.True(part.Transform.LocalPosition.Y < 1.5f, "a loose part falls once the run starts");

        chunk.IsSpecialChunk = true;
        // The second reset has to do two things at once: hide the content for the special chunk
        // and still return the fallen part to its rest position, kinematic again.
        ring.ResetElement();
        Assert.False(ring.ringContent.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), part.Transform.LocalPosition);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void ABonusRamp_PaysItsRewardOncePerLevelRun()
    {
        var container = Engine.CreateObject("Ramps").AddComponent<BonusBasketRampsContainer>();
        container.Reward = 7;
        var rampObject = Engine.CreateObject("Ramp", container.Transform);
        var hoop = rampObject.AddComponent<BonusMetaTrigger>();
        var ramp = rampObject.AddComponent<BonusBasketRamp>();
        ramp.trigger = hoop;
        ramp.reward = Engine.CreateObject("Label", rampObject.Transform).AddComponent<Text>();
        ramp.InitElement(null!);
        // Initialising the container passes its Reward down to the ramp. The label shows ten times
        // the value, so 7 coins read as 70.
        container.InitElement(null!);
        Assert.Equal(7, ramp.rewardValue);
        Assert.Equal("70<sprite=0>", ramp.reward.Value);

        // With boxes 1.5 high, the upper sensor spans y 1.75 to 3.25 and the lower 0.25 to 1.75,
        // so a falling car meets the upper one first.
        hoop.upTrigger = Sensor("Up", rampObject.Transform, 2.5f);
        hoop.downTrigger = Sensor("Down", rampObject.Transform, 1f);
        hoop.InitElement(null!);
        hoop.upTrigger.StartElement();
        hoop.downTrigger.StartElement();
        GameController.Instance!.SetGameState(GameState.GAMEPLAY);
        var car = Car(new Vector3(0, 6, 0));
        // Through the ring from above, twice: one payment.
        for (int i = 0; i < 2; i++)
        {
            car.SetPos(new Vector3(0, 6, 0), Quaternion.Identity);
            Throw(car, Vector3.Zero);
            Host.RunUntil(() => car.Body.Position.Y < -1f, 3, "the car to fall through");
        }
        Assert.Equal(7, Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount);
        Assert.True(ramp.rewardPicked);
        // Clearing rewardPicked on reset is what lets the ramp pay again in the next run.
        ramp.ResetElement();
        Assert.False(ramp.rewardPicked);
        Assert.Equal(ramp.Idle, ramp.reward.Color);
    }

    /// <summary>
    /// Makes a non-solid box on the Trigger layer, centred at the given height. The caller must
    /// still start the returned trigger.
    /// </summary>
    private BallTrigger Sensor(string name, Transform parent, float height)
    {
        var go = Engine.CreateObject(name, parent);
        go.Layer = LayerOf("Trigger");
        go.Transform.Position = new Vector3(0, height, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 1.5f, 3);
        return go.AddComponent<BallTrigger>();
    }
}
