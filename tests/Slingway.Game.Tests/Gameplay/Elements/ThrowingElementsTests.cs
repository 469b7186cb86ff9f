/*
 * Checks the elements that throw or push the car: trampoline, fan and cannon. Tests of exact power
 * call Bounce directly and compare the car's velocity with the element's own LaunchVelocity, while
 * the others throw a car and step the host until the physics brings about the contact.
 * MakeTrampoline supplies the trampoline for the bounce, landing and coin tests; the fan and
 * cannon are assembled inside their tests. Trampolines carry state from one bounce to the next, so
 * the order of Bounce, StopElement and ResetElement matters.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Physics;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Elements;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class ThrowingElementsTests : ElementTestBase
{
    /// <summary>
    /// Builds a pad whose solid top is at y = 0.25 above its origin, with a slightly narrower
    /// sensor filling the half unit directly over it. The object is inactive until sensor, target,
    /// angle and curve are set, so activation finds them in place.
    /// </summary>
    private Trampoline MakeTrampoline(Vector3 at, Vector3 target, float angle = 60f)
    {
        var go = Engine.CreateObject("Trampoline");
        go.SetActive(false);
        go.Layer = LayerOf("Interactable");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var sensor = Engine.CreateObject("Sensor", go.Transform);
        sensor.Layer = LayerOf("Trigger");
        sensor.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3.8f, 0.5f, 3.8f);
        var t = go.AddComponent<Trampoline>();
        t.sensor = sensor.AddComponent<PhysicsTrigger>();
        t.target = Engine.CreateObject("Target").Transform;
        t.target.Position = target;
        t.bounceAngle = angle;
        // Full power within 1 unit of the centre, falling to 0.2 at 3 units.
        t.distanceMultiplier = AnimationCurve.Linear(1, 1, 3, 0.2f);
        go.SetActive(true);
        return t;
    }

    /// <summary>
    /// Offset 0 lies before the curve's first key at 1 and still reads as full power. The cases
    /// place the limit for a bad bounce somewhere between a curve value of 0.6 and 0.92.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1.0f, false)]
    [InlineData(1.2f, 1.0f, false)]  // 0.92 after the curve: still a good bounce, thrown at full power
    [InlineData(2.0f, 0.3f, true)]   // 0.6: a bad bounce at half of that
    public void Bounce_PowerByDistanceFromTheCentre(float offset, float power, bool bad)
    {
        var t = MakeTrampoline(Vector3.Zero, new Vector3(0, 0, 20));
        var car = Car(new Vector3(offset, 1, 0), drag: 0.6f);
        // Nothing throws the car in this test, so its body is made dynamic by hand before it can
        // be given a velocity.
        car.Body.IsKinematic = false;
        // The contact's height must not count towards the distance. Including 0.25 would turn 2
        // units into about 2.016 and the power into 0.297 instead of 0.3.
        t.Bounce(car.Body, new Vector3(offset, 0.25f, 0));
        Assert.Equal(power, t.LastPower, 4);
        Assert.Equal(bad, t.bouncedBad);
        // The same drag as the car's goes into the reference velocity. Power scales the whole
        // vector, so a weak bounce keeps its direction and falls short.
        var full = t.LaunchVelocity(car.Body.Position, 0.6f);
        Assert.True(Vector3.Distance(full * power, car.Body.Velocity) < 1e-3f);
    }

    [Fact]
    public void ABadBounce_HalvesEveryLaterBounceOfTheRun_UntilTheRunStops()
    {
        var t = MakeTrampoline(Vector3.Zero, new Vector3(0, 0, 20));
        var car = Car(new Vector3(0, 1, 0));
        car.Body.IsKinematic = false;
        // Two units off centre is a bad bounce. It marks the run, so the perfect bounce after it
        // gets 1 × 0.5 = 0.5.
        t.Bounce(car.Body, new Vector3(2, 0, 0));
        t.Bounce(car.Body, Vector3.Zero);
        Assert.Equal(0.5f, t.LastPower, 4);
        // Stopping lifts the penalty, and the next centred bounce is back at full power.
        t.StopElement();
        t.Bounce(car.Body, Vector3.Zero);
        Assert.Equal(1f, t.LastPower, 4);
        // A new bad bounce gives ResetElement a set flag to clear; otherwise the check on
        // bouncedBad would prove nothing.
        t.Bounce(car.Body, new Vector3(2, 0, 0));
        var reset = 0;
        t.onReseted.Raised += () => reset++;
        t.ResetElement();
        Assert.False(t.bouncedBad);
        Assert.Equal(1, reset);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-25f)]  // a fast landing
    public void ACarDroppedOnTheCentre_IsThrownOntoTheTarget(float downSpeed)
    {
        var target = new Vector3(3, 0.5f, 18);
        var t = MakeTrampoline(Vector3.Zero, target);
        var car = Car(new Vector3(0, 4, 0));
        int bounces = 0;
        t.onTriggered.Raised += () => bounces++;
        Throw(car, new Vector3(0, downSpeed, 0));
        // LastPower stays at 0 until the first bounce, so it doubles as the signal that the car
        // has landed.
        Host.RunUntil(() => t.LastPower > 0f, 3, "bounce");
        Assert.False(t.bouncedBad);
        // The moment of arrival is not known in advance, so the nearest approach over 240 frames
        // is kept instead of one final position.
        float closest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            Host.Step();
            closest = MathF.Min(closest, Vector3.Distance(car.Body.Position, target));
        }
        Assert.True(closest < 0.6f, $"came no closer than {closest}");
        // One landing must raise the event once, even though the car needs time to leave the
        // sensor.
        Assert.Equal(1, bounces);
    }

    [Fact]
    public void AFanPushesACarAlongTheWindWhileItIsInside()
    {
        var fanObject = Engine.CreateObject("Fan");
        fanObject.Layer = LayerOf("Trigger");
        var box = fanObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 6, 6);
        var fan = fanObject.AddComponent<Fan>();
        fan.windDirection = Engine.CreateObject("Wind").Transform;
        fan.windDirection.Rotation = VectorMath.Euler(0, 90, 0); // blowing along +x
        fan.power = 8f;
        fan.fanWings = Engine.CreateObject("Wings").Transform;

        var car = Car(new Vector3(0, 0, -2));
        // The car starts inside the box, which reaches from −3 to 3 on each axis, and moves along
        // z alone. Speed along x can therefore come only from the fan.
        Throw(car, new Vector3(0, 0, 2));
        car.Body.UseGravity = false;
        Host.RunUntil(() => fan.ballInRange, 2, "car in the fan");
        Assert.Same(car, fan.target);
        Host.RunSeconds(1);
        Assert.True(car.Body.Velocity.X > 5f, $"pushed to {car.Body.Velocity}");
        Assert.NotEqual(System.Numerics.Quaternion.Identity, fan.fanWings.LocalRotation);

        Host.RunUntil(() => !fan.ballInRange, 5, "car out of the fan");
        float vx = car.Body.Velocity.X;
        // Once the car is outside, its sideways speed must hold steady, which shows that the push
        // ends with the contact.
        Host.RunSeconds(0.5);
        Assert.Equal(vx, car.Body.Velocity.X, 2);
        fan.ResetElement();
        Assert.Null(fan.target);
    }

    [Fact]
    public void ACannonSwapsTheCarWithItsCopy_AndFiresTheCarOntoTheTarget()
    {
        var cannonObject = Engine.CreateObject("Cannon");
        cannonObject.Transform.Position = new Vector3(0, 3, 10);
        var cannon = cannonObject.AddComponent<BallCannon>();
        cannon.target = Engine.CreateObject("Target").Transform;
        cannon.target.Position = new Vector3(0, 0.5f, 30);
        cannon.bounceAngle = 45f;

        var copyObject = Engine.CreateObject("Copy", cannonObject.Transform);
        copyObject.Layer = LayerOf("Car");
        var copyBody = copyObject.AddComponent<Rigidbody>();
        // The copy waits as a kinematic body; its turning dynamic is the sign, checked below, that
        // the swap took place.
        copyBody.IsKinematic = true;
        copyObject.AddComponent<SphereCollider>().Radius = 0.5f;
        cannon.ball = copyObject.AddComponent<PlayerBallObstacle>();

        var triggerObject = Engine.CreateObject("Trigger");
        triggerObject.Transform.Position = new Vector3(0, 1, 5);
        triggerObject.AddComponent<Rigidbody>().IsKinematic = true;
        triggerObject.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 0.5f);
        cannon.trigger = triggerObject.AddComponent<CameraRigidBodyTarget>();
        // The mask is a bit set, not a layer index, hence the shift.
        cannon.trigger.releaseOnCollisionMask = 1 << LayerOf("Car");
        var sensorObject = Engine.CreateObject("Sensor");
        sensorObject.Layer = LayerOf("Trigger");
        sensorObject.Transform.Position = new Vector3(0, 1, 5);
        var sensorBox = sensorObject.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        // The sensor encloses the solid trigger box: its near face is at z = 4.4 against 4.75, so
        // the approaching car enters the sensor before it can strike the box.
        sensorBox.Size = new Vector3(3.4f, 2.4f, 1.2f);
        cannon.sensor = sensorObject.AddComponent<PhysicsTrigger>();

        // No level is present to initialise the elements, so the loop does it, taking the ball and
        // trigger before the cannon that refers to them.
        foreach (var e in new ILevelElement[] { cannon.ball, cannon.trigger, cannon })
            e.InitElement(null!);

        var car = Car(new Vector3(0, 1, 0));
        Throw(car, new Vector3(0, 0, 12));
        car.Body.UseGravity = false;
        Host.RunUntil(() => cannon.Fired > 0, 2, "cannon fired");

        Assert.False(copyBody.IsKinematic);
        Assert.True(Vector3.Distance(copyObject.Transform.Position, new Vector3(0, 1, 5)) < 2f, "the copy carries on where the car was");
        Assert.Same(car.Body, CameraFollow.Target);
        // The check comes as soon as the shot is seen, while the car still has its launch
        // velocity. Drag is 0 because this car was made without any.
        var expected = cannon.LaunchVelocity(cannonObject.Transform.Position, 0f);
        Assert.True(Vector3.Distance(expected, car.Body.Velocity) < 0.01f, $"fired with {car.Body.Velocity}, expected {expected}");
    }

    [Fact]
    public void GeneratedCoins_FollowTheJumpAtTheGap_AndStopShortOfTheTarget()
    {
        var t = MakeTrampoline(Vector3.Zero, new Vector3(0, 0, 20), angle: 50f);
        t.coinGap = 2f;
        t.coins = Engine.CreateObject("Coins", t.Transform).Transform;
        // A leftover child from an earlier generation, which GenerateCoins has to remove before it
        // returns, since the children are read straight afterwards.
        Engine.CreateObject("Old", t.coins);
        t.GenerateCoins();
        var coins = Enumerable.Range(0, t.coins.ChildCount).Select(i => t.coins.GetChild(i)).ToList();
        Assert.DoesNotContain(coins, c => c.GameObject.Name == "Old");
        // A straight line of 20 units with a gap of 2 would hold about ten coins. The range allows
        // for the longer arc and for the space kept free at the target.
        Assert.InRange(coins.Count, 6, 14);
        // Starting from the trampoline's own position makes the first coin keep the gap from the
        // pad as well.
        var last = Vector3.Zero;
        foreach (var c in coins)
        {
            Assert.NotNull(c.GameObject.GetComponent<CurrencyCollectable>());
            Assert.True(Vector3.Distance(c.Position, last) > 2f);
            Assert.True(Vector3.Distance(c.Position, t.target!.Position) >= 2f);
            Assert.True(c.Position.Y > 0f && c.Position.X == 0f);
            last = c.Position;
        }
        Assert.True(coins[^1].Position.Z > 15f, "the coins reach along the whole jump");
    }
}
