/*
 * Drives a real car onto the road prefab and checks how the road takes hold of it, steers it along
 * its path and lets it go. Road() creates and starts the road, CarOnApproach() lays a ground strip
 * in front of it and throws the car forward, and the tests then step Host until haveCar changes.
 * Further tests cover the colliders, the drag swap, the deck geometry and the scrolling hint line.
 * Path distances are clamped with EndOfPathInstruction.Stop wherever a point near the end is
 * looked up.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Paths;
using Slingway.Engine.Physics;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Roads;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Roads;

public class PathRoadTests : ElementTestBase
{
    /// <summary>The shipped road template: flat for 8 units, then curving up to a ramp 7 units high at z = 22.</summary>
    private PathRoad Road(float inDirectionAngle = 5f)
    {
        var go = Engine.Instantiate("Prefabs/Elements/Road")!;
        var road = go.GetComponentInChildren<PathRoad>()!;
        road.inDirectionAngle = inDirectionAngle;
        // The elements are driven by hand here, with no level to do it: init first, then start,
        // before any car arrives.
        road.InitElement(null!);
        road.StartElement();
        return road;
    }

    private PlayerBall CarOnApproach(Vector3 velocity, float drag = 0f)
    {
        // The strip is 40 long and centred on z = -20, so it ends at z = 0 with its top at height
        // 0, and the car starts 6 units before that edge.
        Ground(new Vector3(0, -0.5f, -20), new Vector3(10, 1, 40));
        var car = Car(new Vector3(0, 0.5f, -6), drag);
        car.Pivot = new Vector3(0, 0.5f, 0);
        Throw(car, velocity);
        return car;
    }

    /// <summary>
    /// Turns a forward velocity about the vertical axis and keeps its length: 90 degrees at speed
    /// 24 gives about (24, 0, 0).
    /// </summary>
    private static Vector3 AtAngle(float degrees, float speed) =>
        Vector3.Transform(new Vector3(0, 0, speed), Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    [Fact]
    public void TheRoadHoldsTheCarAlongThePath_AndHandsItBackAlongTheEndTangent()
    {
        var road = Road();
        var car = CarOnApproach(new Vector3(0, 0, 24));
        Host.RunUntil(() => road.haveCar, 2, "road to take the car");
        Assert.Equal(1f, road.inPower);

        var path = road.Path!.WorldPath;
        float worst = 0f;
        Vector3 lastVelocity = default;
        while (road.haveCar)
        {
            Host.Step();
            var p = car.Body.Position;
            float t = path.GetClosestDistanceAlongPath(p);
            // The first unit and the last two are left out, so the measured stray covers only the
            // stretch where the car is fully on the path, not entry and exit.
            if (t > 1f && t < path.Length - 2f) worst = MathF.Max(worst, Vector3.Distance(p, path.GetPointAtDistance(t, EndOfPathInstruction.Stop)));
            // Read after the step, so the final value belongs to the very step in which the road
            // let go.
            lastVelocity = car.Body.Velocity;
            // Bounds the loop: without it a road that never releases the car would hang the test
            // run.
            Assert.True(E.Time.Time < 5, "the road never let go");
        }
        Assert.True(worst < 1.2f, $"the car strayed {worst} from the path");
        Assert.False(road.canBeTriggered);
        var endTangent = path.GetTangentAtDistance(path.Length, EndOfPathInstruction.Stop);
        Assert.True(VectorMath.Angle(lastVelocity, endTangent) < 8f, $"left along {lastVelocity}, the end goes {endTangent}");
        Assert.True(car.Body.Position.Y > 6f, "the ramp lifted the car");
    }

    private GameEngine E => Engine;

    [Fact]
    public void HoldingTheCar_AllocatesNothingPerFrame_OnceTheRoadsTrianglesHaveBeenMet()
    {
        var road = Road();
        var car = CarOnApproach(new Vector3(0, 0, 24));
        // The first run meets each triangle of the deck for the first time (a one-off per contact pair); the second
        // run is the steady state.
        long bytes = 0;
        for (int run = 0; run < 2; run++)
        {
            if (run > 0)
            {
                // The road stays spent after letting go, so it must be reset and started again
                // before it can take the car a second time.
                road.ResetElement();
                road.StartElement();
                // Both transform and body go back to the start, and the spin is cleared, so the
                // second run repeats the first one's approach.
                car.Transform.Position = new Vector3(0, 0.5f, -6);
                car.Transform.Rotation = System.Numerics.Quaternion.Identity;
                car.Body.Position = new Vector3(0, 0.5f, -6);
                car.Body.AngularVelocity = Vector3.Zero;
                Throw(car, new Vector3(0, 0, 24));
            }
            Host.RunUntil(() => road.haveCar, 2, "road to take the car");
            // Two frames pass after the grab, which keeps the work of entering the road out of the
            // measured window.
            Host.RunFrames(2);
            if (run > 0) bytes = SteadyState.AllocatedBytes(20, () => Host.Step());
            // Proves that the 20 measured steps all fell while the car was held; zero bytes from a
            // free car would say nothing.
            Assert.True(road.haveCar, "the road let go before the window ended");
            Host.RunUntil(() => !road.haveCar, 5, "road to let go");
            Host.RunSeconds(2);
        }
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(6f, 0f)]
    public void ACarOffTheRoadsDirection_IsHeldButNotPulled(float degrees, float power)
    {
        // The limit is 5 degrees: at 4 the road pulls with full power, at 6 with none, yet haveCar
        // becomes true in both cases.
        var road = Road(inDirectionAngle: 5f);
        CarOnApproach(AtAngle(degrees, 24f));
        Host.RunUntil(() => road.haveCar, 2, "road to notice the car");
        Assert.Equal(power, road.inPower);
    }

    [Fact]
    public void TheRoadKeepsTheCarWhileAnyOfItsCollidersIsInside_AndRestoresTheDragOfTheFirst()
    {
        var road = Road();
        road.useDrag = true;
        road.newDrag = 0.1f;
        var car = CarOnApproach(new Vector3(0, 0, 32), drag: 0.6f);
        // A second collider on the car's layer, placed 0.6 behind the centre, makes the road count
        // two colliders for one car.
        var wheel = Engine.CreateObject("Wheel", car.Transform);
        wheel.Layer = car.GameObject.Layer;
        wheel.Transform.LocalPosition = new Vector3(0, 0, -0.6f);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        wheelCollider.Radius = 0.4f;

        // With both inside, the drag is already the road's 0.1. If the second entry stored the
        // drag again, leaving would restore 0.1 and not the car's own 0.6.
        Host.RunUntil(() => road.CollidersInside == 2, 2, "both colliders on the road");
        Assert.Equal(0.1f, car.Body.Drag);
        // Disabling a collider inside the volume counts as leaving: the count falls from 2 to 1
        // and the car stays held.
        wheelCollider.Enabled = false;
        Assert.True(road.haveCar);
        Assert.Equal(1, road.CollidersInside);
        Host.RunUntil(() => !road.haveCar, 5, "road to let go");
        Assert.Equal(0.6f, car.Body.Drag);
    }

    [Fact]
    public void AStoppedRun_LetsGoAndRearmsTheRoad()
    {
        var road = Road();
        var car = CarOnApproach(new Vector3(0, 0, 24), drag: 0.6f);
        road.useDrag = true;
        Host.RunUntil(() => road.haveCar, 2, "road to take the car");
        road.StopElement();
        Assert.False(road.haveCar);
        Assert.Equal(0, road.CollidersInside);
        // Unlike a car that drives off the end, which leaves canBeTriggered false, a stop makes
        // the road ready at once.
        Assert.True(road.canBeTriggered);
        Assert.Equal(0.6f, car.Body.Drag);
    }

    [Fact]
    public void TheDeckIsSolidRoad_AndTheTriggerVolumesCoverIt()
    {
        var road = Road();
        var mesh = road.GetComponent<PathRoadMesh>()!;
        Assert.Equal(LayerOf("Road"), mesh.Deck!.Layer);
        Assert.True(mesh.TriggerCount >= 8);
        // Cast from height 5 straight down, on the Road layer only and with triggers ignored, so
        // the hit is the solid deck and not one of the volumes above it.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 4), -Vector3.UnitY, out var hit, 10f, 1 << LayerOf("Road"), QueryTriggerInteraction.Ignore));
        Assert.True(MathF.Abs(hit.Point.Y - road.Path!.WorldPath.GetPointAtDistance(road.Path.WorldPath.GetClosestDistanceAlongPath(hit.Point), EndOfPathInstruction.Stop).Y) < 0.05f);
    }

    [Fact]
    public void TheHintLineLiesOnTheDeckAlongTheWholePath_AndScrolls()
    {
        var road = Road();
        var hint = road.roadHint!;
        var path = road.Path!.WorldPath;
        // The count is the path length over the step, rounded: a length of 10.4 with a step of 0.5
        // would give 20.8, so 21 points.
        Assert.Equal(Slingway.Engine.Mathf.RoundToInt(path.Length / hint.vertexStep), hint.Points.Count);
        foreach (var p in hint.Points)
        {
            var onPath = path.GetPointAtDistance(path.GetClosestDistanceAlongPath(p), EndOfPathInstruction.Stop);
            Assert.True(Vector3.Distance(p, onPath) < 0.3f, $"{p} is off the deck near {onPath}");
        }
        var line = hint.line!;
        Assert.Equal(hint.Points.Count, line.PositionCount);
        float before = line.Material.MainTextureOffset.X;
        Host.RunSeconds(0.25);
        Assert.NotEqual(before, line.Material.MainTextureOffset.X);
    }

    [Fact]
    public void AHintWithoutAStep_FallsBackInsteadOfDividingByZero()
    {
        var road = Road();
        // The road is already set up, so Setup is called again to make the hint rebuild with a
        // step of zero; it must still yield points and log a message.
        road.roadHint!.vertexStep = 0f;
        road.roadHint.Setup(road.pathHintSettings);
        Assert.NotEmpty(road.roadHint.Points);
        Assert.Contains(Logged, m => m.Contains("vertex step"));
    }
}
