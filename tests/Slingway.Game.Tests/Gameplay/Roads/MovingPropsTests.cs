/*
 * Covers things that move or react beside the road: a van driving round a closed path, a platform
 * carried along a chain of points, and praise texts chosen by what the car touched. Traffic()
 * builds the van in code, ground and path included, and hands it back initialised and reset, ready
 * to drive. The tests then let Host run simulated time and compare positions with what speed and
 * time predict. The praise test needs no physics, as it raises the static InGameEvents directly.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Paths;
using Slingway.Engine.Physics;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Roads;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Roads;

public class MovingPropsTests : ElementTestBase
{
    /// <summary>
    /// Puts a van 5 units along a square loop, facing along the path's tangent, which is what makes
    /// its driving direction come out as 1.
    /// </summary>
    private RoadFallowingObject Traffic()
    {
        Ground(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        var road = Engine.CreateObject("Street");
        var loop = road.AddComponent<PathCreator>();
        loop.Path = new BezierPath([new Vector3(-15, 0, -15), new Vector3(15, 0, -15), new Vector3(15, 0, 15), new Vector3(-15, 0, 15)], closed: true);
        var car = Engine.CreateObject("Van", road.Transform);
        // Kept inactive while components, speed and models are filled in, so activation sees the
        // finished setup.
        car.SetActive(false);
        car.Layer = LayerOf("Traffic");
        // The ground's top is at 0 and the box is 1.2 high, so lifting the centre by 0.6 sets the
        // van's underside on the ground.
        car.Transform.Position = loop.GetPointAtDistance(5f) + new Vector3(0, 0.6f, 0);
        car.Transform.Rotation = VectorMath.LookRotation(loop.GetTangentAtDistance(5f), Vector3.UnitY);
        var body = car.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 3f);
        var traffic = car.AddComponent<RoadFallowingObject>();
        traffic.speed = 8f;
        var holder = Engine.CreateObject("Models", car.Transform);
        traffic.offsetTransform = holder.Transform;
        for (int i = 0; i < 3; i++) traffic.cars.Add(Engine.CreateObject($"Model{i}", holder.Transform));
        car.SetActive(true);
        traffic.InitElement(null!);
        traffic.ResetElement();
        return traffic;
    }

    [Fact]
    public void TrafficDrivesAlongItsPath_InTheDirectionItFaces()
    {
        var traffic = Traffic();
        Assert.Equal(1, traffic.dir);
        Assert.Single(traffic.cars, c => c.ActiveSelf);
        var path = traffic.path!.WorldPath;
        float d0 = path.GetClosestDistanceAlongPath(traffic.Transform.Position);
        Host.RunSeconds(2);
        float d1 = path.GetClosestDistanceAlongPath(traffic.Transform.Position);
        // Speed 8 for 2 seconds gives about 16 units, with room for speeding up. The van goes from
        // 5 to about 21, far from the loop's seam, so the plain difference needs no wrapping.
        Assert.InRange(d1 - d0, 12f, 18f);
        // Height is flattened out because the van's centre rides above the path; only sideways
        // drift counts.
        Assert.True(Vector3.Distance(traffic.Transform.Position with { Y = 0 }, path.GetClosestPointOnPath(traffic.Transform.Position) with { Y = 0 }) < 1.5f);
    }

    [Fact]
    public void TrafficHitByTheCar_StopsAndHops_AndDrivesAgainFromItsStartAfterAReset()
    {
        var traffic = Traffic();
        var start = traffic.Transform.Position;
        Host.RunSeconds(0.5);
        // The car starts 6 units behind and flies at 20 against the van's 8, so it closes the gap
        // in roughly half a second. With gravity off it stays level on the way.
        var car = Car(traffic.Transform.Position + new Vector3(-6, 0, 0));
        Throw(car, new Vector3(20, 0, 0));
        car.Body.UseGravity = false;
        Host.RunUntil(() => !traffic.moving, 2, "the car to hit the van");
        Host.RunFrames(3);
        Assert.True(traffic.Body!.Velocity.Y > 1f, "knocked up");
        Assert.Equal(RigidbodyConstraints.None, traffic.Body.Constraints);

        // Moved high out of the way first, or the car could hit the van again after the reset and
        // stop it a second time.
        car.SetPos(new Vector3(0, 30, 0), Quaternion.Identity);
        traffic.ResetElement();
        Assert.True(traffic.moving);
        Assert.Equal(start, traffic.Transform.Position);
        Host.RunSeconds(1);
        Assert.True(traffic.moving);
        Assert.True(Vector3.Distance(start, traffic.Transform.Position) > 5f);
    }

    [Fact]
    public void SwitchingModels_NeverPicksTheSameOneTwiceInARow()
    {
        var traffic = Traffic();
        for (int i = 0; i < 20; i++)
        {
            // An even pick among all 3 models would get through 20 rounds without a repeat with
            // odds of (2/3)^20, about 0.0003, so a missing exclusion shows up almost surely.
            var before = traffic.activeCar;
            traffic.SwitchCar();
            Assert.NotSame(before, traffic.activeCar);
            Assert.Single(traffic.cars, c => c.ActiveSelf);
        }
    }

    [Fact]
    public void APointFollower_MovesItsTargetAlongThePoints_OnceAndBack()
    {
        var root = Engine.CreateObject("Lift");
        root.SetActive(false);
        var a = Engine.CreateObject("A", root.Transform);
        a.Transform.LocalPosition = new Vector3(0, 0, 4);
        var same = Engine.CreateObject("Same", a.Transform);   // a point of no length on the way
        var b = Engine.CreateObject("B", root.Transform);
        b.Transform.LocalPosition = new Vector3(0, 3, 4);
        var follower = root.AddComponent<TransformPathFollower>();
        follower.target = Engine.CreateObject("Platform").Transform;
        follower.speed = 7f;
        root.SetActive(true);
        // Points are the root and its descendants, depth first: Same comes before B because it is
        // a child of A.
        Assert.Equal(new[] { "Lift", "A", "Same", "B" }, follower.Points.Select(p => p.GameObject.Name));

        int played = 0, stopped = 0;
        follower.OnPlay.Raised += () => played++;
        follower.OnStop.Raised += () => stopped++;
        // The second call arrives while the follower is already playing and must not raise OnPlay
        // again, hence played stays 1.
        follower.Play();
        follower.Play();
        Host.RunSeconds(0.5);
        // Half a second at speed 7 is 3.5 units, still on the first leg, which runs 4 units along
        // Z.
        Assert.Equal(3.5f, follower.target.Position.Z, 1);
        Host.RunUntil(() => !follower.isPlaying, 2, "the follower to finish");
        Assert.Equal((1, 1), (played, stopped));
        // The run ends back at the first point, not at B.
        Assert.Equal(Vector3.Zero, follower.target.Position);
    }

    [Theory]
    [InlineData(true, true, "board and ring")]
    [InlineData(true, false, "board")]
    [InlineData(false, true, "ring")]
    [InlineData(false, false, "clean")]
    public void PraiseTexts_PickTheListByWhatTheCarTouched(bool table, bool ring, string expected)
    {
        var go = Engine.CreateObject("Praise");
        var texts = go.AddComponent<InteractionsTexts>();
        texts.text = Engine.CreateObject("Label", go.Transform).AddComponent<Text>();
        texts.group = go.AddComponent<CanvasGroup>();
        texts.tableRingWin.Add("board and ring");
        texts.tableWin.Add("board");
        texts.ringWin.Add("ring");
        texts.clearWin.Add("clean");
        texts.missed.Add("missed");
        texts.InitElement(null!);
        texts.ResetElement();

        // A miss shows nothing here although the missed list has a text, so the win that follows
        // can still show its own.
        InGameEvents.RaiseMissed();
        Assert.False(texts.shownAnyText);
        // Touches have to be raised before the win, since the win is the moment the list is
        // chosen.
        if (table) InGameEvents.RaiseTableHit();
        if (ring) InGameEvents.RaiseRingHit();
        InGameEvents.RaiseWon();
        Assert.Equal(expected, texts.text.Value);
        Assert.Equal(1f, texts.group.Alpha);
        // The extra 0.1 seconds carries the clock past the end of the fade, so alpha has reached
        // exactly 0.
        Host.RunSeconds(texts.visibleDuration + texts.fadeDuration + 0.1);
        Assert.Equal(0f, texts.group.Alpha);
    }
}
