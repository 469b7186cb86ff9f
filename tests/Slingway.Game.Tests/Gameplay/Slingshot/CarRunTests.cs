/*
 * Launches the car in a small slingshot level and checks how a run ends, which sounds it makes and
 * how sensors, magnets, roads and left-behind copies react to it. The usual path is BuildLevel,
 * whose callback adds extra content to the chunk, then Drag to pull and release, then Host
 * stepping until a condition holds or its time limit passes. A sound recorder has to be registered
 * before BuildLevel. Car, Game, Hoop, Pool and Level come from the base class and describe the
 * level just built.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;

namespace Slingway.Game.Tests.Gameplay.Slingshot;

/// <summary>The car in flight and the sensors level content uses to notice it, on the same test level.</summary>
public class CarRunTests : SlingshotLevelTestBase
{
    /// <summary>
    /// Makes a box trigger under the given parent, on the Trigger layer unless told otherwise;
    /// callers add the sensor component to what it returns.
    /// </summary>
    private GameObject Volume(GameObject parent, string name, Vector3 at, Vector3 size, string layer = "Trigger")
    {
        var go = E.CreateObject(name, parent.Transform);
        go.Layer = Layer(layer);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    [Theory]
    [InlineData(1.9f)]
    [InlineData(0f)]
    public void AnAirborneCar_IsNotAtRest_HoweverSlow(float horizontalSpeed)
    {
        BuildLevel();
        Drag(1f);
        Host.RunUntil(() => Car.Body.Position.Z > 1.5f, 3, "the car to clear the platform");
        Assert.False(Car.IsGrounded);
        // The fall speed is kept and only the forward speed replaced, with 1.9 and 0, so a run
        // that ended here would have judged slowness without asking for ground contact.
        Car.Body.Velocity = new Vector3(0, Car.Body.Velocity.Y, horizontalSpeed);
        // Until the lowland is within the grounded probe's reach the run goes on.
        Host.RunUntil(() =>
        {
            Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
            return Car.CenterPosition.Y < 1.5f;
        }, 3, "the car to come down");
    }

    [Fact]
    public void AGroundedCarBelowRestSpeed_EndsTheRunAtOnce()
    {
        BuildLevel();
        Drag(1f);
        Host.RunUntil(() => Car.IsGrounded && Car.Body.Position.Z > 8f, 5, "the car to roll on the lowland");
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        // The same 1.9 that did not end the run in the air must end it within 3 frames on the
        // ground.
        Car.Body.Velocity = new Vector3(0, 0, 1.9f);
        int frames = Host.RunUntil(() => Game.CurrentGameState != GameState.GAMEPLAY, 1, "the run to end");
        Assert.InRange(frames, 0, 3);
    }

    [Fact]
    public void Sounds_StartOnTheFirstLaunchAfterAReset_AndTheLastFailedTryLoses()
    {
        var sounds = new RecordingSoundPlayer();
        Registry.Set<ISoundPlayer>(sounds);
        // Two attempts: the first failed run leads to a retry and the second is the last, which
        // loses.
        BuildLevel(attempts: 2);
        Drag(0.2f);
        Assert.Contains("play JiggleBeggining", sounds.Calls);
        RunUntilRunEnds(3);
        sounds.Calls.Clear();

        Drag(0.2f);
        Assert.DoesNotContain("play JiggleBeggining", sounds.Calls);
        RunUntilRunEnds(3);
        Assert.Equal(GameState.GAME_OVER, Game.CurrentGameState);
        // The sound begun by the first launch carries on through the retry, so the second run
        // shows only its stop, followed by the losing sound. Comparing the whole filtered list
        // also fixes that order.
        Assert.Equal(new[] { "stop JiggleBeggining", "play JiggleLoose" }, sounds.Calls.Where(c => c.Contains("Jiggle")));
    }

    // The skip button ends the run as any other end does: with tries left and no win it is a retry.
    [Fact]
    public void Sounds_TheBandsCreakWhileDragged_TheLaunchOnRelease_AndTheRollWhileOnTheGround()
    {
        // Volume changes are recorded too, which is why the last check below has to filter them
        // out.
        var sounds = new RecordingSoundPlayer { RecordVolumes = true };
        Registry.Set<ISoundPlayer>(sounds);
        BuildLevel();
        Host.RunFrames(10);
        Assert.DoesNotContain("play sling_stretch", sounds.Calls);
        // The bands creak while the pouch is pulled, not while it is held still.
        Drag(0.6f, release: false);
        Assert.Contains("play sling_stretch", sounds.Calls);
        sounds.Calls.Clear();
        // The pouch is still held but no longer moves; the cleared list must stay free of both the
        // creak and the launch.
        Host.RunFrames(20);
        Assert.DoesNotContain("play sling_stretch", sounds.Calls);
        Assert.DoesNotContain("play launch", sounds.Calls);

        Script.Release();
        Host.RunFrames(3);
        Assert.Contains("play launch", sounds.Calls);
        Host.RunUntil(() => sounds.Calls.Contains("stop sling_stretch"), 2, "the bands to let go");

        Host.RunUntil(() => sounds.Calls.Contains("play road_roll"), 5, "the car to roll on the ground");
        Host.RunSeconds(1);
        // The run ends with the car still rolling: the loop stops with it.
        Car.ForceGameOver(1f, true);
        // Only the last play or stop of the roll matters, as bounces may have started and stopped
        // it several times before.
        Assert.Equal("stop road_roll", sounds.Calls.Last(c => c.EndsWith(" road_roll") && !c.StartsWith("volume")));
    }

    [Fact]
    public void Sounds_OnATrackTheRoadRollStaysQuiet()
    {
        var sounds = new RecordingSoundPlayer();
        Registry.Set<ISoundPlayer>(sounds);
        // A track over the whole lowland: the car rolls on the road layer, never on the ground.
        BuildLevel(addToChunk: chunk => Box("Track", chunk.Transform, new Vector3(0, -0.4f, 60), new Vector3(60, 1, 140), "Road"));
        Drag(0.6f);
        Host.RunUntil(() => Car.Body.Position.Z > 2f && !Car.IsGrounded, 5, "the car to leave the platform");
        // Cleared once the car is off the platform, so any rolling sound from the launch is not
        // held against the track.
        sounds.Calls.Clear();
        Host.RunUntil(() => Car.IsGrounded && Car.Body.Position.Z > 8f, 5, "the car to roll on the track");
        Host.RunSeconds(1);
        // Confirms the car is still on the track; silence from an airborne car would prove
        // nothing.
        Assert.True(Car.IsGrounded);
        Assert.DoesNotContain("play road_roll", sounds.Calls);
    }

    [Fact]
    public void APhysicSound_PlaysOnceWhileTheCarIsInItsTrigger_AndStopsOnTheFirstStepAfterItLeft()
    {
        var sounds = new RecordingSoundPlayer();
        Registry.Set<ISoundPlayer>(sounds);
        PhysicSound zone = null!;
        BuildLevel(addToChunk: chunk =>
        {
            // The zone spans z 1.5 to 4.5 just past the platform, so the launched car flies in and
            // out again in one pass.
            zone = Volume(chunk, "Zone", new Vector3(0, PlatformTop + 1f, 3f), new Vector3(6, 4, 3)).AddComponent<PhysicSound>();
            zone.OnTriggerSound = "fan";
        });
        Drag(1f);
        Host.RunUntil(() => zone.isPlayingOnTrigger, 3, "the car to enter the zone");
        Host.RunUntil(() => sounds.Calls.Contains("stop fan"), 3, "the car to leave the zone");
        // Exact equality shows the sound is started once, not again on each step the car spends
        // inside.
        Assert.Equal(new[] { "play fan", "stop fan" }, sounds.Calls.Where(c => c.EndsWith(" fan")));
        Assert.False(zone.triggerStay);
    }

    [Theory]
    [InlineData(3, false, GameState.SLING_SHOT)]
    [InlineData(1, false, GameState.TAP_TO_PLAY)]
    [InlineData(1, true, GameState.GAME_OVER)]
    public void Skip_RetriesWithTriesLeft_ElseRestartsOrShowsResults(int attempts, bool showResults, GameState expected)
    {
        BuildLevel(attempts);
        // The curve runs from (0, 0) to (1, 2) and so doubles its input. A release at 0.5 with a
        // skip value of 0.3 would give 0.3 * 2 * 0.5 = 0.3.
        Car.releasedPercentageRewardCurve = AnimationCurve.Linear(0, 0, 1, 2);
        Drag(0.5f);
        // Read while the run is still live, before ending it can touch the car's state.
        float percentage = Car.ReleasedPercentage;
        Car.ForceGameOver(0.3f, showResults);
        Assert.Equal(expected, Game.CurrentGameState);
        // The reward multiplier changes only on the row that ends in results; a retry or restart
        // leaves it at 1.
        if (expected == GameState.GAME_OVER) Assert.Equal(0.3f * 2f * percentage, LevelStatistics.RewardMultiplier, 4);
        else Assert.Equal(1f, LevelStatistics.RewardMultiplier);
        // A restart without results hands the single try back, so one attempt is left again.
        if (expected == GameState.TAP_TO_PLAY) Assert.Equal(1, Tries.AttemptsLeft);
    }

    [Fact]
    public void LevelBounds_EndTheRun_AndMakeTheirColliderATrigger()
    {
        GameObject? bounds = null;
        BuildLevel(addToChunk: content =>
        {
            bounds = E.CreateObject("Bounds", content.Transform);
            bounds.Transform.Position = new Vector3(0, 1f, 3f);
            // Added as a solid collider on purpose: turning it into a trigger is the job of
            // LevelBounds.
            bounds.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 3);
            bounds.AddComponent<LevelBounds>();
        });
        Assert.True(bounds!.GetComponent<BoxCollider>()!.IsTrigger);
        Drag(0.5f);
        RunUntilRunEnds(3);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        // The copy marks where the run ended. The bounds reach from z 1.5 to 4.5 and from y 0 to
        // 2, with half a unit of slack at the top.
        var copy = Pool.GetComponentInChildren<PlayerBallObstacle>()!;
        Assert.InRange(copy.Transform.Position.Z, 1.5f, 4.5f);
        Assert.InRange(copy.Transform.Position.Y, 0f, 2.5f);
    }

    [Fact]
    public void CopyLeftBehind_TakesTheCarsBodyAndModel()
    {
        BuildLevel();
        // Three different values, so that mixed-up mass, drag and angular drag would show in the
        // comparison below.
        Car.Body.Mass = 2.5f;
        Car.Body.Drag = 0.3f;
        Car.Body.AngularDrag = 0.7f;
        // Has to be set before the run ends, as that is when the copy is made.
        Pool.obstacleTemplate = "Prefabs/CarCopy";
        Drag(0.2f);
        RunUntilRunEnds(3);
        var copy = Pool.GetComponentInChildren<PlayerBallObstacle>()!;
        Assert.Equal((2.5f, 0.3f, 0.7f), (copy.Body.Mass, copy.Body.Drag, copy.Body.AngularDrag));
        Assert.NotNull(copy.BallModel);
        Assert.Equal("Model", copy.BallModel!.Name);
        Assert.False(copy.Body.IsKinematic);
    }

    [Fact]
    public void ApplicationPauseInFlight_IsVetoed_ButTheHoopStopsCountingTheRun()
    {
        BuildLevel();
        Drag(1f);
        // The request is refused and the state stays GAMEPLAY, yet it still has an effect: the
        // hoop no longer counts this run.
        Game.SetGameState(GameState.PAUSE);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        Host.RunFrames(90);
        // Shows the car did get above the hoop, so the missing win cannot be blamed on a short
        // flight.
        Assert.True(Hoop.ReachedTop);
        Assert.False(Hoop.Won);
    }

    /// <summary>
    /// Moves the car in mid-run with a slow fall in place of its old velocity, then syncs
    /// transforms so that physics sees the new place before the next step.
    /// </summary>
    private void Teleport(Vector3 position)
    {
        Car.Transform.Position = position;
        Car.Body.Velocity = new Vector3(0, -1f, 0);
        E.Physics.SyncTransforms();
    }

    [Fact]
    public void Hoop_WinsOnlyFromAbove_AndCannotBeMissedBeforeTheCarRoseAboveIt()
    {
        BuildLevel();
        Drag(1f);
        // Dropped into the lower sensor from the side, never through the ring's upper one.
        Teleport(HoopPosition + new Vector3(0, -0.5f, 0));
        Host.RunFrames(3);
        // The lower sensor did notice the car; it is the missing pass through the upper one that
        // withholds the win.
        Assert.True(Hoop.downTrigger!.Triggered);
        Assert.False(Hoop.Won);

        // Into the lose zone, never having been above the hoop.
        Teleport(new Vector3(8, 1, 20));
        Host.RunFrames(3);
        Assert.True(Hoop.loseTrigger!.Triggered);
        Assert.False(Hoop.ReachedTop);
        // Touching the lose zone counts as a miss only after the car has been above the hoop, so
        // the run goes on.
        Assert.False(Hoop.Missed);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
    }

    [Fact]
    public void LookAhead_FiresAPhysicTriggerBeforeTheCarArrives_AndARetryRearmsIt()
    {
        PhysicTrigger? trigger = null;
        BuildLevel(addToChunk: content =>
            trigger = Volume(content, "Gate", new Vector3(0, PlatformTop + 0.8f, 3.5f), new Vector3(4, 1.5f, 0.5f)).AddComponent<PhysicTrigger>());
        // The look-ahead only finds layers in this mask, and Volume puts the gate on Trigger by
        // default.
        Car.playerTriggersMask = LayerMask.GetMask("Trigger");
        float zWhenFired = float.NaN;
        trigger!.onTriggered.Raised += () => zWhenFired = Car.Body.Position.Z;
        Drag(1f);
        Host.RunUntil(() => trigger.Fired, 3, "the gate to fire");
        // The gate's near face is at z 3.25, so firing below 2.5 means the car was still short of
        // it. If the event was never raised the value is NaN, and the comparison fails.
        Assert.True(zWhenFired < 2.5f, $"fired with the car at z {zWhenFired}");
        RunUntilRunEnds();
        // Stopping and playing the level again is what a retry does to its content, and it must
        // clear Fired.
        Level.StopLevel();
        Level.PlayLevel();
        Assert.False(trigger.Fired);
    }

    [Fact]
    public void Magnet_HoldsTheCarWhileInside_AndLetsGoOnExit()
    {
        BallMagnet? magnet = null;
        BuildLevel(addToChunk: content =>
        {
            var go = Volume(content, "Magnet", new Vector3(0, PlatformTop, 3f), new Vector3(4, 3, 3));
            magnet = go.AddComponent<BallMagnet>();
            magnet.power = 2f;
        });
        Drag(1f);
        Host.RunUntil(() => magnet!.Grabbing, 3, "the magnet to grab the car");
        float pulledZ = Car.Body.Position.Z;
        Host.RunFrames(10);
        Assert.True(magnet!.Grabbing);
        // After ten frames the car may not have slipped back from where it was grabbed, nor gone
        // more than 0.6 past the magnet's centre at z 3.
        Assert.InRange(Car.Body.Position.Z, pulledZ - 0.01f, 3.6f);
        // Stopping the level must let go even though the car has not left the volume by itself.
        Level.StopLevel();
        Assert.False(magnet.Grabbing);
    }

    [Fact]
    public void HardLanding_PuffsDustWhereTheCarCameDown()
    {
        ParticleSystem? dust = null;
        BuildLevel(addToChunk: content =>
        {
            var go = E.CreateObject("Dust", content.Transform);
            dust = go.AddComponent<ParticleSystem>();
            // Nothing plays by itself, so a live particle can only come from the landing.
            dust.PlayOnAwake = false;
            go.AddComponent<BallHitEffect>().particles = dust;
        });
        Drag(1f);
        Host.RunUntil(() => dust!.ParticleCount > 0, 4, "dust on landing");
        // The emitter was created without a position of its own; these ranges show it was moved to
        // the touchdown point on the lowland.
        Assert.InRange(dust!.Transform.Position.Y, 0.1f, 0.4f);
        Assert.InRange(dust.Transform.Position.Z, 5f, 10f);
    }
    /// <summary>
    /// Counts the calls a road piece receives and remembers the highest number of colliders inside
    /// at once.
    /// </summary>
    private sealed class CountingRoad : WheelsInteraction
    {
        public int Entered, Exited, MostInside;
        protected override void OnWheelsEnter(PlayerBall ball) => Entered++;
        protected override void OnWheelsExit() => Exited++;
        /// <summary>
        /// Sampled on each physics step because the car has left, and the count has dropped, by the
        /// time the test looks.
        /// </summary>
        protected override void FixedUpdate() => MostInside = Math.Max(MostInside, CollidersInside);
    }

    [Fact]
    public void Road_HoldsTheCarUntilItsLastColliderLeaves()
    {
        CountingRoad? road = null;
        BuildLevel(addToChunk: content =>
            road = Volume(content, "Road", new Vector3(0, PlatformTop + 0.5f, -2f), new Vector3(4, 2, 1.5f), "Road").AddComponent<CountingRoad>());
        // A second collider 0.9 behind the centre on the car's layer, so the front leaves the road
        // piece before the rear does.
        var rear = E.CreateObject("Rear", Car.Transform);
        rear.Layer = Layer("Car");
        rear.Transform.LocalPosition = new Vector3(0, 0, -0.9f);
        rear.AddComponent<SphereCollider>().Radius = 0.3f;
        road!.Exited = 0; // the level reset lets go of nothing

        Drag(1f);
        Host.RunUntil(() => Car.Body.Position.Z > 0f, 3, "the car to cross the road piece");
        Assert.Equal(2, road.MostInside);
        // Two colliders passed through, but enter and exit were each reported once: on the first
        // one in and the last one out.
        Assert.Equal((1, 1), (road.Entered, road.Exited));
        Assert.False(road.Triggering);
    }

    [Fact]
    public void AStandingCopy_IsReleasedWhenTheCarHitsIt_AndGoesBackOnRestart()
    {
        PlayerBallObstacle? standing = null;
        BuildLevel(addToChunk: content =>
        {
            var go = E.CreateObject("Standing", content.Transform);
            go.Layer = Layer("Obstacle");
            go.Transform.Position = new Vector3(0, PlatformTop + 0.5f, -2f);
            // Kinematic, so the copy stands still in the car's path until the collision itself
            // releases it.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            standing = go.AddComponent<PlayerBallObstacle>();
            // Only a hit from this layer releases the copy, so resting near other level parts does
            // not.
            standing.releaseOnCollisionMask = LayerMask.GetMask("Car");
            standing.TrackOnReleased = false;
        });
        int released = 0;
        standing!.onReleased += () => released++;
        Drag(1f);
        Host.RunUntil(() => !standing.Body.IsKinematic, 2, "the copy to be knocked loose");
        Host.RunFrames(2);
        // Checked two frames after the hit, so lasting contact with the car would show up as a
        // second release.
        Assert.Equal(1, released);
        Assert.True(standing.Body.Velocity.Z > 1f);

        // A restart has to undo the knock completely: kinematic again and exactly at its starting
        // position.
        Level.Restart();
        Assert.True(standing.Body.IsKinematic);
        Assert.Equal(new Vector3(0, PlatformTop + 0.5f, -2f), standing.Transform.Position);
    }
    [Fact]
    public void OneTimeSensor_IgnoresTheAimingCar_FiresOncePerRun_AndAgainInTheRetry()
    {
        BallTrigger? sensor = null;
        BuildLevel(addToChunk: content =>
        {
            // The sensor sits at z -3, between the launch point and a full pull, so aiming drags
            // the car back through it and the launch sends it forward through it again.
            sensor = Volume(content, "Sensor", new Vector3(0, PlatformTop + 0.8f, -3f), new Vector3(4, 2, 1)).AddComponent<BallTrigger>();
            sensor.oneTimeTrigger = true;
        });
        int entries = 0, exits = 0;
        sensor!.triggerEnter += _ => entries++;
        sensor.triggerExit += _ => exits++;

        // Dragged back through the sensor while aiming: nothing.
        Drag(1f, release: false);
        Assert.Equal(0, entries);
        Script.Release();
        Host.RunUntil(() => Car.Body.Position.Z > 0f, 3, "the car to pass the sensor");
        Assert.Equal((1, 1), (entries, exits));
        // Triggered remembers the pass for the rest of the run, while BallInside only tells
        // whether the car is in there now.
        Assert.True(sensor.Triggered);
        Assert.False(sensor.BallInside);

        // Results are asked for, but with tries left this is a retry, and the retry is what arms
        // the sensor again.
        Car.ForceGameOver(1f, true);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        Drag(1f);
        Host.RunUntil(() => Car.Body.Position.Z > 0f, 3, "the car to pass the sensor again");
        Assert.Equal(2, entries);
    }

    [Fact]
    public void TheCarTurnsBouncy_OnlyAfterMoreThanAFifthOfASecondInTheAir()
    {
        BuildLevel();
        Drag(1f);
        Host.RunUntil(() => !Car.IsGrounded, 3, "the car to leave the platform");
        // Taken on the frame the ground contact is lost, so the difference below measures airtime
        // alone.
        double leftAt = E.Time.Time;
        Assert.Equal(0f, Car.ballMat.Bounciness);
        Host.RunUntil(() => Car.ReachedAir, 2, "the car to be airborne");
        // The threshold is a fifth of a second; the range leaves room for whole frames on either
        // side.
        Assert.InRange(E.Time.Time - leftAt, 0.18, 0.3);
        Assert.Equal(1f, Car.ballMat.Bounciness);
        // Ending the run must take the bounce away and clear ReachedAir, or the next attempt would
        // start with a bouncy car.
        Car.ForceGameOver(1f, true);
        Assert.Equal(0f, Car.ballMat.Bounciness);
        Assert.False(Car.ReachedAir);
    }
}
