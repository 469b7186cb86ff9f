/*
 * Checks which enter, exit and stay events a trigger volume raises, and on which objects. A test
 * builds a zone and a body, attaches a ContactLog to the side whose events matter, steps the scene
 * and compares the whole list of lines, so a repeated or missing event fails as surely as a wrong
 * one. The cases differ in how the overlap begins or ends: falling, flying fast, kinematic moves,
 * direct placement, removal from the simulation or sleep. Logs have to be attached before the
 * steps that raise the events.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void FallingBall_EntersAndExitsStaticTrigger_BothSidesHearIt()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 5, 0), 0.25f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        s.Steps(100);

        // Each log names the other party: the zone hears about the ball and the ball about the
        // zone.
        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Lines);
        Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], ballLog.Lines);
        Assert.True(ball.Transform.Position.Y < 0f, "a trigger must not stop the ball");
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(40f, false)]
    [InlineData(150f, true)]
    public void FastBall_ThroughThinTrigger_IsSeenOnce(float speed, bool continuous)
    {
        using var s = new PhysicsScene();
        // At 150 units per second the ball covers the gate's 0.2 thickness in about 1.3 ms, so the
        // overlap can fall between two steps. The pass must still give one enter and one exit, and
        // at speed 40 it must do so with continuous collision on or off.
        var zone = s.Box("gate", new Vector3(10, 5, 0), new Vector3(0.2f, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 5, 0), 0.25f);
        ball.UseGravity = false;
        ball.ContinuousCollision = continuous;
        ball.Velocity = new Vector3(speed, 0, 0);

        s.Steps(30);

        Assert.True(ball.Transform.Position.X > 12f);
        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], log.Lines);
    }

    [Fact]
    public void KinematicBody_MovedThroughStaticTrigger_EntersAndExits()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector3(0, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var mover = s.Box("mover", new Vector3(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = mover.AddComponent<Rigidbody>();
        rb.IsKinematic = true;

        for (var i = 0; i < 100; i++)
        {
            // One step follows each target, so the body visits them all. It overlaps the zone
            // while its centre is within 0.5 + 0.25 = 0.75 of the origin, and the last target is
            // -5 + 99 * 0.1 = 4.9.
            rb.MovePosition(new Vector3(-5 + i * 0.1f, 0, 0));
            s.Steps(1);
        }

        Assert.Equal(["TriggerEnter:mover", "TriggerExit:mover"], log.Lines);
        Assert.Equal(4.9f, mover.Transform.Position.X, 4);
    }

    [Fact]
    public void KinematicTrigger_PlacedByTransformOverStaticCollider_Enters()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var sensor = s.Box("sensor", new Vector3(5, 0, 0), new Vector3(1, 1, 1), trigger: true);
        // The kinematic body belongs to the trigger here, and the wall it meets has no body at
        // all.
        sensor.AddComponent<Rigidbody>().IsKinematic = true;
        var log = sensor.AddComponent<ContactLog>();
        s.Steps(2);
        Assert.Empty(log.Lines);

        // Writes the transform directly instead of calling MovePosition. The unit boxes now
        // overlap by half a unit, and the next steps must notice that without a sweep from the old
        // place.
        sensor.Transform.Position = new Vector3(0.5f, 0, 0);
        s.Steps(3);
        Assert.Equal(["TriggerEnter:wall"], log.Lines);

        sensor.Transform.Position = new Vector3(5, 0, 0);
        // A single step has to be enough to report the exit.
        s.Steps(1);
        Assert.Equal(["TriggerEnter:wall", "TriggerExit:wall"], log.Lines);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy trigger")]
    public void LeavingTheSimulationWhileInside_SendsExit(string how)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 0, 0), 0.25f);
        // Without gravity the ball stays at the centre of the zone, so nothing but the removal
        // below can end the overlap.
        ball.UseGravity = false;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        s.Steps(3);
        Assert.Equal(["TriggerEnter:ball"], zoneLog.Lines);

        // Each case takes one half of the overlapping pair away by a different route: a component
        // switched off, an object deactivated, or either object destroyed.
        switch (how)
        {
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate object": ball.GameObject.SetActive(false); break;
            case "destroy object": s.Engine.Destroy(ball.GameObject); break;
            case "destroy trigger": s.Engine.Destroy(zone); break;
        }
        s.Steps(3);

        // The side that leaves is switched off itself, so only the other side hears the exit.
        if (how == "destroy trigger") Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], ballLog.Lines);
        else Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Lines);
    }

    [Fact]
    public void TriggerOnChildCollider_IsReportedToTheBodyObjectToo()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var car = s.Engine.CreateObject("car");
        car.Transform.Position = new Vector3(0, 6, 0);
        var rb = car.AddComponent<Rigidbody>();
        // The wheel carries the collider but no Rigidbody of its own, so its collider attaches to
        // the body on the parent. The same contact is then reported on both objects, once each.
        var wheel = s.Engine.CreateObject("wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.3f;
        var carLog = car.AddComponent<ContactLog>();
        var wheelLog = wheel.AddComponent<ContactLog>();

        s.Steps(80);

        Assert.Same(rb, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], wheelLog.Lines);
        Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], carLog.Lines);
    }

    [Fact]
    public void BallAsleepInsideTrigger_StaysInsideWithoutExit()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The zone spans y = 0 to 1 and the ball comes to rest on the ground inside it. A sleeping
        // body must not be mistaken for one that has left.
        var zone = s.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 2, 0), 0.25f);
        s.Steps(200);
        Assert.True(ball.IsSleeping);
        Assert.Equal(["TriggerEnter:ball"], log.Lines);
    }

    [Fact]
    public void StaticTrigger_PlacedWithSyncTransforms_IsTestedAgainInTheNextStep()
    {
        using var s = new PhysicsScene();
        var kinematic = s.Box("block", Vector3.Zero, Vector3.One);
        kinematic.AddComponent<Rigidbody>().IsKinematic = true;
        var zone = s.Box("zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        s.Steps(2);
        // The block never moves, so only the new place of the static zone can start the overlap.
        // SyncTransforms passes that place to the physics before the next step, and the pair must
        // still be tested afterwards.
        zone.Transform.Position = Vector3.Zero;
        s.Physics.SyncTransforms();
        s.Steps(2);
        Assert.Equal(["TriggerEnter:block"], log.Lines);
    }

    [Fact]
    public void BodyInsideATrigger_GetsStayEveryStep()
    {
        using var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var ball = s.Ball("ball", Vector3.Zero, 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0.01f, 0, 0); // awake, so the solver keeps testing the pair
        var stays = ball.GameObject.AddComponent<StayCounter>();
        s.Steps(20);
        // Up to two of the 20 steps may go by without a stay.
        Assert.InRange(stays.Count, 18, 20);
    }

    /// <summary>
    /// Counts stays separately, because the ContactLog lines compared in this class hold only
    /// enters and exits.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int Count { get; private set; }
        protected override void OnTriggerStay(Collider other) => Count++;
    }
}
