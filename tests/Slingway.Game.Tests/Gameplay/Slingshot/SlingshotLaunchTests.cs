/*
 * Plays complete tries against a built level and checks what each leaves behind: game state,
 * attempts, spare cars in the slots, pooled copies, hoop flags and the stored chunk progress. A
 * test calls BuildLevel first, adjusts the level or the rig if it needs to, then uses Drag to aim
 * and usually to release. After that it runs frames until the hoop or the end of the run reports a
 * result. A drag with release: false leaves the pointer down, so the aiming state can be inspected
 * before Script.Release launches the car. Some tests skip the pointer and drive InputManager, the
 * game state or the car directly.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Input;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay.Slingshot;

/// <summary>Whole runs on the headless host: a scripted pointer drags the pouch, the real physics flies the car.</summary>
public class SlingshotLaunchTests : SlingshotLevelTestBase
{
    private const string ChunkKey = "meadow_" + ChunkProgress.KeySuffix;

    /// <summary>
    /// Slots show the tries still in reserve, not the current one: with three attempts, two are
    /// visible before the first launch.
    /// </summary>
    private int VisibleSlots => Slots.Count(s => s.GameObject.ActiveSelf);

    /// <summary>
    /// Scales by 100 and compares with the nearest whole number. The small tolerance absorbs float
    /// error: 3.25 passes as 325, while 3.253 is 0.3 away and fails.
    /// </summary>
    private static bool HasAtMostTwoDecimals(float v) => MathF.Abs(v * 100f - MathF.Round(v * 100f)) < 1e-3f;

    [Fact]
    public void FullDrag_LaunchesHorizontally_TheCarFliesThroughTheHoop_AndTheWinStoresTheNextChunk()
    {
        BuildLevel();
        Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
        Assert.Equal(2, VisibleSlots);

        Drag(1f, release: false);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        Assert.True(InputManager.IsStretching);
        Assert.InRange(Rig.Percent, 0.98f, 1.0001f);
        Assert.True(Car.Body.IsKinematic);
        var v = Rig.velocity;
        Assert.Equal(0f, v.Y);
        Assert.True(HasAtMostTwoDecimals(v.X) && HasAtMostTwoDecimals(v.Z), v.ToString());
        // The speed is the stretch rounded to a whole percent, times the front power. Rounding
        // each axis to two decimals shifts it by up to 0.005 per axis, about 0.007 in total, which
        // the tolerance of 0.01 covers.
        Assert.Equal(Mathf.RoundToInt(Rig.Percent * 100f) / 100f * Rig.FrontPower, v.Length(), 0.01f);

        Script.Release();
        // The scripted release only takes effect once frames run, so the state is checked after
        // them.
        Host.RunFrames(2);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        Assert.False(Car.Body.IsKinematic);
        Assert.True(Car.isReleased);
        // The launch itself spends the attempt, not the end of the run.
        Assert.Equal(2, Tries.AttemptsLeft);
        Assert.False(Rig.BallTemplate_!.IsConnected);

        Host.RunUntil(() => Hoop.Won, 5, "the car to go through the hoop");
        Assert.True(Car.haveWon);
        double wonAt = E.Time.Time;
        RunUntilRunEnds();
        Assert.Equal(GameState.GAME_OVER, Game.CurrentGameState);
        // The win timer ended the run, not the landing.
        Assert.True(E.Time.Time - wonAt >= Hoop.WonDuration - 0.05, $"ended {E.Time.Time - wonAt} s after the win");
        // A win stores the index of the next chunk, and it leaves no car copy behind, unlike a
        // retry.
        Assert.Equal(1, Store.GetInt(ChunkKey));
        Assert.Equal(0, Pool.InUse);
    }

    /// <summary>
    /// The rig joins a level that is already running, so it has to move to the chunk's position and
    /// bring the car to the pouch by itself. The half drag then proves that its input is connected
    /// as well.
    /// </summary>
    [Fact]
    public void ASlingshotAddedToARunningLevel_TakesItsPlace_AndItsInputLaunchesTheCar()
    {
        BuildLevel(slingshotAddedLate: true);
        Host.RunFrames(3);
        Assert.Equal(Chunk.Transform.Position, Rig.Transform.Position);
        Assert.Equal(RestPoint + Rig.BallTemplate_!.Pivot, Car.Body.Position);

        Drag(0.5f, release: false);
        Assert.True(Rig.BallTemplate_.PredictionShown);
        Assert.InRange(Rig.Percent, 0.45f, 0.55f);
        Script.Release();
        Host.RunFrames(2);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        Assert.True(Car.isReleased);
    }

    /// <summary>
    /// With the longest drag at 6 units, 0.09 is a pull of 0.54 and falls short of the launch
    /// threshold, while 0.15 is 0.9 and passes. A short drag must cost nothing: the attempt stays,
    /// the car remains kinematic and the pouch returns to its rest position.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.15f, true)]
    public void ShortDrag_PutsThePouchBack_LongerOneLaunches(float fraction, bool launches)
    {
        BuildLevel();
        Drag(fraction);
        if (launches)
        {
            Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
            Assert.False(Car.Body.IsKinematic);
            Assert.Equal(2, Tries.AttemptsLeft);
        }
        else
        {
            Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
            Assert.True(Car.Body.IsKinematic);
            Assert.Equal(3, Tries.AttemptsLeft);
            Assert.False(InputManager.IsStretching);
            Assert.True(Rig.BallTemplate_!.IsConnected);
            Host.RunFrames(3);
            Assert.Equal(RestPoint + Rig.BallTemplate_.Pivot, Rig.BallTemplate_.Transform.Position);
        }
    }

    /// <summary>
    /// Each failed run uses one spare and leaves one copy, so slots and pool go from 2 and 0 to 1
    /// and 1, then 0 and 2. The third failure has no attempt left, ends the level and stores no
    /// progress. Restart has to undo all of it.
    /// </summary>
    [Fact]
    public void SlowRuns_EndOnTheGround_ThreeOfThemEndTheLevel_SparesShownInTheSlots()
    {
        BuildLevel(attempts: 3);

        Drag(0.2f);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        RunUntilRunEnds(maxSeconds: 3);
        // It stopped rolling on the platform: a retry with a copy left where it stopped.
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        Assert.Equal(1, VisibleSlots);
        Assert.Equal(1, Pool.InUse);
        Assert.True(Car.Body.IsKinematic);
        Host.RunFrames(3);
        Assert.Equal(RestPoint + Rig.BallTemplate_!.Pivot, Car.Body.Position);

        Drag(0.2f);
        // Every release counts as one, not only the first after a reset.
        Assert.True(Car.isReleased);
        RunUntilRunEnds(maxSeconds: 3);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        Assert.Equal(0, VisibleSlots);
        Assert.Equal(2, Pool.InUse);

        Drag(0.2f);
        RunUntilRunEnds(maxSeconds: 3);
        Assert.Equal(GameState.GAME_OVER, Game.CurrentGameState);
        Assert.Equal(0, Tries.AttemptsLeft);
        Assert.Equal(0, Store.GetInt(ChunkKey));

        Level.Restart();
        Assert.Equal(0, Pool.InUse);
        Assert.Equal(2, VisibleSlots);
        Assert.Equal(3, Tries.AttemptsLeft);
    }

    /// <summary>
    /// The hoop's flags must be cleared between tries. A leftover miss from the first run could
    /// otherwise decide the second, which has to win and end on the win timer.
    /// </summary>
    [Fact]
    public void RetryAfterAMiss_IsAFreshRun()
    {
        BuildLevel();
        Drag(1f, sideways: 4f);
        Host.RunUntil(() => Hoop.Missed, 5, "the car to miss the hoop");
        RunUntilRunEnds(maxSeconds: 3);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);

        Drag(1f);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        Assert.False(Hoop.Missed);
        Assert.False(Hoop.ReachedTop);
        Host.RunUntil(() => Hoop.Won, 5, "the car to go through the hoop");
        double wonAt = E.Time.Time;
        RunUntilRunEnds();
        Assert.Equal(GameState.GAME_OVER, Game.CurrentGameState);
        Assert.True(E.Time.Time - wonAt >= Hoop.WonDuration - 0.05, $"the landing after the win must not end the run as a miss (ended {E.Time.Time - wonAt} s after it)");
        Assert.Equal(1, Store.GetInt(ChunkKey));
    }

    /// <summary>
    /// ReachedTop is checked too, so the missing miss cannot be explained by a car that never got
    /// as far as the hoop.
    /// </summary>
    [Fact]
    public void WithFailOnMissOff_TheLoseZoneIsIgnored()
    {
        BuildLevel();
        Chunk.FailOnMiss = false;
        Drag(1f, sideways: 4f);
        Host.RunFrames(120);
        Assert.False(Hoop.Missed);
        Assert.True(Hoop.ReachedTop);
    }

    [Fact]
    public void ALostRun_CountsItsDistanceFromTheRestPoint_NotFromWhereThePouchWasDragged()
    {
        BuildLevel(attempts: 1);
        // Filled inside the state event and only once, so it holds the car's position at the
        // moment the run ended, whatever moves it later.
        Vector3? endedAt = null;
        Game.OnGameStateChangedEvent += (state, _) => { if (state == GameState.GAME_OVER) endedAt ??= Car.Body.Position; };

        // A full drag to the side misses the hoop; its landing ends the only try with results.
        Drag(1f, sideways: 4f);
        Host.RunUntil(() => Hoop.Missed, 5, "the car to miss the hoop");
        RunUntilRunEnds(maxSeconds: 5);
        Assert.Equal(GameState.GAME_OVER, Game.CurrentGameState);

        // Rounds the distance first, then halves it with integer division: 24.6 units become 25
        // and count as 12.
        int fromRest = Mathf.RoundToInt(Vector3.Distance(RestPoint, endedAt!.Value)) / 2;
        Assert.Equal(fromRest, LevelStatistics.DistanceReached);
    }

    /// <summary>
    /// The pointer is never released here. Leaving the aiming state must drop the drag by itself
    /// and bring both pouch and car back, or the next try would start from a stretched pouch.
    /// </summary>
    [Fact]
    public void ADragTheStateTakesAway_IsDropped_AndThePouchGoesBackToRest()
    {
        BuildLevel();
        Drag(0.5f, release: false);
        var rest = RestPoint + Rig.BallTemplate_!.Pivot;
        // Half of the longest drag is about 3 units, so this confirms that the pouch really moved
        // before the state is taken away.
        Assert.True(Vector3.Distance(rest, Rig.BallTemplate_.Transform.Position) > 2f);

        Game.SetGameState(GameState.GAME_OVER);
        Host.RunFrames(3);
        Assert.False(InputManager.IsStretching);
        Assert.Equal(rest, Rig.BallTemplate_.Transform.Position);
        Assert.Equal(rest, Car.Body.Position);
    }

    /// <summary>
    /// Several triggers can end the same run. Only the first call may count, or one run would leave
    /// two copies behind.
    /// </summary>
    [Fact]
    public void ForceGameOver_RunsOncePerRun()
    {
        BuildLevel();
        Drag(1f);
        Car.ForceGameOver(1f, true);
        Car.ForceGameOver(1f, true);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        Assert.Equal(2, Tries.AttemptsLeft);
        Assert.Equal(1, Pool.InUse);

        // A second call after a win (the timer, then the bounds) does not turn it into a retry.
        Drag(1f);
        // Set by hand in place of a flight through the hoop, so the end of the run takes the
        // winning path. The pool stays at the one copy from the first run.
        Car.haveWon = true;
        Car.ForceGameOver(1f, true);
        Car.ForceGameOver(1f, true);
        Assert.Equal(GameState.GAME_OVER, Game.CurrentGameState);
        Assert.Equal(1, Pool.InUse);
    }

    /// <summary>
    /// Ending the flight with the key counts as a failed run with attempts left, so the game
    /// returns to SLING_SHOT for a retry.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QKey_EndsAFlightOnlyBehindTheDebugSwitch(bool debugKeys)
    {
        BuildLevel();
        Car.debugKeys = debugKeys;
        Drag(1f);
        Script.PressKey(Key.Q);
        Host.RunFrames(2);
        Assert.Equal(debugKeys ? GameState.SLING_SHOT : GameState.GAMEPLAY, Game.CurrentGameState);
    }

    /// <summary>
    /// A small sideways error is pulled onto the arm's axis at X 0, while a larger one is kept as
    /// dragged. In both cases the pouch stays 0.78 above the rest point, the height of its pivot.
    /// </summary>
    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(0.3f, false)]
    public void NearlyStraightDrag_LinesUpBehindTheFrontArm(float sideways, bool snaps)
    {
        BuildLevel();
        Drag(0.5f, sideways, release: false);
        var pouch = Rig.BallTemplate_!.Transform.Position;
        if (snaps) Assert.Equal(0f, pouch.X);
        else Assert.Equal(sideways, pouch.X, 0.02f);
        Assert.Equal(RestPoint.Y + 0.78f, pouch.Y, 0.001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void DragBeyondTheLongest_StaysOnTheCircleAroundTheRestPoint(float sideways)
    {
        BuildLevel();
        Drag(1.6f, sideways, release: false);
        var pouch = Rig.BallTemplate_!.Transform.Position;
        Assert.Equal(RestPoint.Y + 0.78f, pouch.Y, 0.001f);
        // The cut point is MaxDrag from the rest point along the raised drag direction.
        Assert.InRange(SlingShotMath.HorizontalDistance(pouch, RestPoint), MaxDrag * 0.99f, MaxDrag);
        Assert.InRange(Rig.Percent, 0.99f, 1f);
    }

    [Fact]
    public void Upgrades_SlingshotRaisesReachAndPower_BallOnlyPower()
    {
        BuildLevel();
        // Gives a reach of 6 at level 1 and 8 at level 2, so a single upgrade makes a visible
        // difference.
        Rig.MaxSlingshotDistanceCurve = AnimationCurve.Linear(1, 6, 2, 8);
        Drag(0.5f, release: false);
        float reach = Rig.MaxSlingShotDistance, power = Rig.FrontPower;
        Assert.Equal(5f * 2f, power, 0.001f);

        Sling.Upgrade(force: true);
        // Goes back and enters SLING_SHOT again before reading reach and power, so that the rig
        // takes up the new level.
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Game.SetGameState(GameState.SLING_SHOT);
        Assert.True(Rig.MaxSlingShotDistance > reach);
        Assert.True(Rig.FrontPower > power);

        reach = Rig.MaxSlingShotDistance;
        power = Rig.FrontPower;
        Ball.Upgrade(force: true);
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Game.SetGameState(GameState.SLING_SHOT);
        Assert.Equal(reach, Rig.MaxSlingShotDistance);
        Assert.True(Rig.FrontPower > power);
    }

    [Fact]
    public void AimingAids_ShowOnlyWhileAiming_AndTheBandsAreDrawnToThePouch()
    {
        BuildLevel();
        var power = E.CreateObject("Power").AddComponent<PowerInputVisuals>();
        var angle = E.CreateObject("Angle").AddComponent<AngleHintVisuals>();
        Rig.powerInputVisuals = power;
        Rig.angleHintVisuals = angle;
        // The hints were created active and handed over after the level was built. One pass
        // through the aiming state and out again lets the rig hide them.
        Game.SetGameState(GameState.SLING_SHOT);
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Assert.False(power.GameObject.ActiveSelf);

        Drag(0.5f, sideways: 1f, release: false);
        Assert.True(power.GameObject.ActiveSelf && angle.GameObject.ActiveSelf);
        Assert.True(angle.LastAngle > 1f);
        Assert.True(Rig.BallTemplate_!.PredictionShown);
        var band = Rig.front!.GetComponent<LineRenderer>()!;
        // Each band is a line of two points, and the second has to follow the anchor on the pouch.
        Assert.Equal(2, band.PositionCount);
        Assert.Equal(Rig.front.ConnectedAnchorPosition, band.GetPosition(1));

        Script.Release();
        Host.RunFrames(2);
        Assert.False(power.GameObject.ActiveSelf);
        Assert.False(Rig.BallTemplate_.PredictionShown);
    }

    /// <summary>
    /// The emission rate is 40 times the intensity, so both fade together during the flight. The
    /// end of the run has to stop the particles and hide the trail.
    /// </summary>
    [Fact]
    public void FlamesBurnWithTheLaunch_AndDieWhenTheRunStops()
    {
        BuildLevel();
        var fire = Car.GetComponentInChildren<FireBallEffect>()!;
        var particles = fire.particles[0];
        Assert.False(particles.IsPlaying);

        Drag(1f);
        Host.RunFrames(5);
        Assert.True(particles.IsPlaying);
        float early = fire.Intensity;
        Assert.InRange(early, 0.9f, 1f);
        Assert.Equal(40f * early, particles.RateOverTime, 0.01f);

        Host.RunUntil(() => Hoop.Won, 5);
        Host.RunFrames(30);
        Assert.True(fire.Intensity < early);
        RunUntilRunEnds();
        Assert.False(particles.IsPlaying);
        Assert.False(fire.trails[0].Visible);
    }
    /// <summary>
    /// Both hints get real texts, so updating their labels is part of what is measured. The pointer
    /// is held still and extra frames run first, so the first measurement covers steady aiming and
    /// not the movement of the drag.
    /// </summary>
    [Fact]
    public void AimingStillAndFlying_AllocateNothingPerFrame()
    {
        BuildLevel();
        var power = E.CreateObject("Power").AddComponent<PowerInputVisuals>();
        power.text = power.GameObject.AddComponent<Text>();
        var angle = E.CreateObject("Angle").AddComponent<AngleHintVisuals>();
        angle.angleText = angle.GameObject.AddComponent<Text>();
        angle.percentText = E.CreateObject("Percent", angle.Transform).AddComponent<Text>();
        Rig.powerInputVisuals = power;
        Rig.angleHintVisuals = angle;

        Drag(0.8f, sideways: 0.5f, release: false, frames: 20);
        Host.RunFrames(30);
        Assert.Equal(0, SteadyState.AllocatedBytes(10, () => Host.RunFrames(1)));

        Script.Release();
        Host.RunFrames(20);
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        // Three windows of ten flying frames, the least kept: the runtime's one-off work lands in one window at most.
        Assert.Equal(0, SteadyState.AllocatedBytes(10, () => Host.RunFrames(1)));
    }
    /// <summary>
    /// A maximum of 0 must give a stretch of 0 instead of a division by zero, and so never reach
    /// the launch threshold. The drag lasts several frames, yet the problem may be logged only
    /// once.
    /// </summary>
    [Fact]
    public void ZeroLongestDrag_DisablesLaunching_WithOneLogLine()
    {
        BuildLevel();
        Rig.MaxSlingshotDistanceCurve = AnimationCurve.Constant(0, 10, 0f);
        Drag(1f);
        Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
        Assert.Equal(0f, Rig.Percent);
        Assert.True(Car.Body.IsKinematic);
        Assert.Single(Logged, l => l.Contains("maximum drag distance"));
    }

    [Fact]
    public void DesiredPowerHint_MeasuresInFrontPowers_AndIsOffWithoutOne()
    {
        BuildLevel();
        Drag(0.5f, release: false);
        Assert.Equal(-1f, Rig.DesiredPowerDistance());
        Chunk.haveDesiredPower = true;
        Chunk.desiredPower = 8f;
        // The gap between the current launch speed and the desired one, in units of front power.
        // With a front power of 10 and a speed near 5, a desired 8 gives about 0.3.
        Assert.Equal(MathF.Abs(Rig.velocity.Length() - 8f) / Rig.FrontPower, Rig.DesiredPowerDistance(), 4);
        // With no front power there is nothing to divide by, so the distance must fall back to -1,
        // the same value as having no desired power. The base is read again when SLING_SHOT is
        // entered.
        Rig.frontBasePower = 0f;
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Game.SetGameState(GameState.SLING_SHOT);
        Assert.Equal(0f, Rig.FrontPower);
        Assert.Equal(-1f, Rig.DesiredPowerDistance());
    }
    /// <summary>
    /// Calls Grab, DragTo and Release directly, without the scripted pointer. Release launches at
    /// once, so the state is checked with no frame in between. Every launch needs a new Grab.
    /// </summary>
    [Fact]
    public void ABotDrivesTheSameLaunch_ThroughGrabDragAndRelease()
    {
        BuildLevel();
        Assert.Equal(RestPoint + new Vector3(0, 0, -MaxDrag), Rig.AimPoint(1f, 0f));
        // At 90 degrees the whole pull goes sideways, so half of the longest drag of 6 gives 3
        // units on X.
        Assert.Equal(3f, Rig.AimPoint(0.5f, 90f).X - RestPoint.X, 4);

        // Off by 34 degrees it misses: a retry.
        Assert.True(InputManager.Grab());
        Assert.True(InputManager.DragTo(Rig.AimPoint(1f, 34f)));
        Host.RunFrames(3);
        InputManager.Release();
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        Host.RunFrames(120);
        Assert.True(Hoop.ReachedTop);
        Assert.False(Hoop.Won);
        Car.ForceGameOver(1f, true);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);

        Assert.True(InputManager.Grab());
        Assert.True(InputManager.DragTo(Rig.AimPoint(1f, 0f)));
        Host.RunFrames(3);
        Assert.InRange(Rig.Percent, 0.98f, 1.0001f);
        InputManager.Release();
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        Host.RunUntil(() => Hoop.Won, 5, "the car to go through the hoop");
    }

    /// <summary>
    /// The recorder is registered before BuildLevel, so it is already in place when the level is
    /// built.
    /// </summary>
    [Fact]
    public void Haptics_FollowTheStretch_AndThumpWhenTheBandsLetGo()
    {
        var haptics = new Slingway.Game.Tests.Audio.RecordingHaptics();
        Slingway.Framework.Modules.Core.SetService<Slingway.Engine.Platform.IHaptics>(haptics);
        BuildLevel();
        Drag(0.5f, release: false);
        // The first aiming frame starts a pattern; later frames follow the stretch.
        var aiming = haptics.Calls.SkipWhile(c => c == "stop").ToList();
        Assert.StartsWith("start ", aiming[0]);
        Assert.EndsWith(" 0 5", aiming[0]);
        Assert.All(aiming.Skip(1), c => Assert.StartsWith("update ", c));
        // Half a stretch is reported as 0.25, so the strength does not follow the stretch one to
        // one.
        Assert.Equal("update 0.25", haptics.Calls[^1]);

        // Clearing the list leaves only the calls made from the release onwards. Updates and light
        // impacts are then filtered out, because only the order of the stop and the heavy impact
        // matters.
        haptics.Calls.Clear();
        Script.Release();
        Host.RunUntil(() => !Rig.IsConnected, 2, "the bands to let go");
        Assert.Equal(new[] { "stop", "impact HeavyImpact" }, haptics.Calls.Where(c => !c.StartsWith("update") && !c.StartsWith("impact LightImpact")).Take(2));
        // After letting go, the right band has its configured spring again while the front joint
        // no longer pulls.
        Assert.Equal(Rig.right!.spring, Rig.right.Joint.Spring);
        Assert.Equal(0f, Rig.front!.Joint.Spring);
    }
    /// <summary>
    /// A tap well away from the pouch must not start a drag. During a drag, a target without ground
    /// is refused, but the drag itself goes on from where it was.
    /// </summary>
    [Fact]
    public void TouchesOffThePouch_AndDragsOffTheGround_ChangeNothing()
    {
        BuildLevel();
        var rest = Rig.BallTemplate_!.Transform.Position;
        Script.Tap(Screen(RestPoint + new Vector3(6, 0, -8)));
        Host.RunFrames(3);
        Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
        Assert.False(InputManager.IsStretching);

        Drag(0.5f, release: false);
        var aimed = Rig.BallTemplate_.Transform.Position;
        Assert.NotEqual(rest, aimed);
        // Over a point with no ground below it, the pouch stays.
        Assert.False(InputManager.DragTo(new Vector3(500, 0, 500)));
        Assert.Equal(aimed, Rig.BallTemplate_.Transform.Position);
        Assert.True(InputManager.IsStretching);
    }

    [Fact]
    public void PredictedPath_RunsAheadOneUnitAboveTheGround_AndScrolls()
    {
        BuildLevel();
        var pouch = Rig.BallTemplate_!;
        Drag(0.5f, release: false);
        var line = pouch.prediction!;
        Assert.True(line.Visible);
        Assert.Equal(pouch.predictionPoints, line.PositionCount);
        // Neighbouring points are a quarter of the distance between front arm and pouch apart: a
        // pull of 4 units puts them 1 unit apart, starting at the pouch and running forward along
        // Z.
        float spacing = Vector3.Distance(Rig.front!.Transform.Position, pouch.Transform.Position) * 0.25f;
        for (int i = 0; i < line.PositionCount; i++)
        {
            var p = line.GetPosition(i);
            float z = pouch.Transform.Position.Z + i * spacing;
            Assert.Equal(z, p.Z, 3);
            // Over the platform: one unit above it; past its edge the ground is out of reach and the point stays put.
            Assert.Equal(z <= 0.5f ? PlatformTop + 1f : pouch.Transform.Position.Y + 0.5f, p.Y, 3);
        }
        var offset = line.Material.MainTextureOffset.X;
        Host.RunFrames(30);
        // The offset has to wrap and stay between 0 and 1 while it scrolls, rather than grow
        // without limit.
        Assert.InRange(line.Material.MainTextureOffset.X, 0f, 1f);
        Assert.NotEqual(offset, line.Material.MainTextureOffset.X);
    }

    /// <summary>
    /// The copy sits at the slot's origin without rotation, so the slot alone decides where and how
    /// the spare car stands.
    /// </summary>
    [Fact]
    public void EachSlot_ShowsACopyOfTheCarModel()
    {
        BuildLevel();
        foreach (var slot in Slots)
        {
            Assert.Equal(1, slot.ChildCount);
            var model = slot.GetChild(0);
            Assert.Equal("Model", model.GameObject.Name);
            Assert.Equal(Vector3.Zero, model.LocalPosition);
            Assert.Equal(Quaternion.Identity, model.LocalRotation);
        }
    }
}
