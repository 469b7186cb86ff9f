/*
 * Pins down the numbers and state changes of Rigidbody: drag, gravity, force modes, constraints,
 * body types, sleeping, compound shapes and removal. Each test owns a PhysicsScene, whose Steps
 * advances time by 0.02 s a step and whose disposal fails the test if the engine logged an error.
 * Tests of exact velocities start from FloatingBall, which switches off gravity and sets both
 * drags, so that only the effect under test acts.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class RigidbodyTests
{
    private static Rigidbody FloatingBall(PhysicsScene s, Vector3 velocity, float drag = 0f, float angularDrag = 0f)
    {
        var ball = s.Ball("ball", new Vector3(0, 10, 0));
        ball.UseGravity = false;
        ball.Drag = drag;
        ball.AngularDrag = angularDrag;
        ball.Velocity = velocity;
        return ball;
    }

    /// <summary>
    /// Damping is a plain product per step, not an exponential. With drag 0.5 each step multiplies
    /// by 0.99, so 50 steps turn 10 into about 6.05, where exp(-0.5) would give 6.07; three
    /// decimals tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.5f, 50)]
    [InlineData(3f, 20)]
    public void Drag_DampsEachStepByOneMinusDtTimesDrag(float drag, int steps)
    {
        using var s = new PhysicsScene();
        var ball = FloatingBall(s, new Vector3(10, 0, 0), drag, drag);
        ball.AngularVelocity = new Vector3(0, 4, 0);
        s.Steps(steps);
        var factor = MathF.Pow(1f - 0.02f * drag, steps);
        Assert.Equal(10f * factor, ball.Velocity.X, 3);
        Assert.Equal(4f * factor, ball.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Drag_WithGravity_DampsThenAddsTheStepsGravity()
    {
        using var s = new PhysicsScene();
        var ball = FloatingBall(s, Vector3.Zero, drag: 2f);
        ball.UseGravity = true;
        var expected = 0f;
        for (var i = 0; i < 40; i++)
        {
            s.Steps(1);
            // The order matters: the first step must give -0.1962 and the second -0.1962 * 0.96 -
            // 0.1962 = -0.3846. Adding gravity before damping would already give -0.1884 after the
            // first step.
            expected = expected * (1f - 0.02f * 2f) - 9.81f * 0.02f;
        }
        Assert.Equal(expected, ball.Velocity.Y, 3);
    }

    [Fact]
    public void ForceModes_ScaleByMassAndTime_AsDocumented()
    {
        using var s = new PhysicsScene();
        var ball = FloatingBall(s, Vector3.Zero);
        ball.Mass = 2f;
        // Impulse and VelocityChange act on Velocity at once, with no step between: 10 / 2 kg adds
        // 5, then 1 is added whatever the mass. Force and Acceleration are held until the next
        // step and multiplied by its 0.02 s.
        ball.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        Assert.Equal(5f, ball.Velocity.X, 4);
        ball.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(6f, ball.Velocity.X, 4);
        ball.AddForce(new Vector3(0, 100, 0)); // 100 N on 2 kg for one step: +1 m/s
        ball.AddForce(new Vector3(0, 0, 50), ForceMode.Acceleration); // +1 m/s whatever the mass
        s.Steps(1);
        Assert.Equal(1f, ball.Velocity.Y, 4);
        Assert.Equal(1f, ball.Velocity.Z, 4);
        s.Steps(1);
        Assert.Equal(1f, ball.Velocity.Y, 4); // forces last one step
    }

    [Fact]
    public void ForceAtPosition_OffCentre_AlsoSpinsTheBody()
    {
        using var s = new PhysicsScene();
        var ball = FloatingBall(s, Vector3.Zero);
        // The spin follows the cross product of offset and impulse: (0.5, 0, 0) x (0, 0, 1) = (0,
        // -0.5, 0), hence a negative Y. The 1 kg ball also gains the full 1 m/s, as if it had been
        // hit at the centre.
        ball.AddForceAtPosition(new Vector3(0, 0, 1), ball.WorldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, ball.Velocity.Z, 4);
        Assert.True(ball.AngularVelocity.Y < -1f, $"w {ball.AngularVelocity}");
    }

    [Fact]
    public void FrozenRotation_KeepsTheBodyUpright()
    {
        using var s = new PhysicsScene();
        var ball = FloatingBall(s, Vector3.Zero);
        ball.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // The torque pushes equally on all three axes, so the zeros on X and Z can only come from
        // the constraints, and the Y spin shows that the free axis still turns.
        ball.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        s.Steps(10);
        var w = ball.AngularVelocity;
        Assert.Equal(0f, w.X, 4);
        Assert.Equal(0f, w.Z, 4);
        Assert.True(w.Y > 1f);
    }

    [Fact]
    public void BodyType_SwitchesAtRunTime()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 5, 0));
        ball.IsKinematic = true;
        s.Steps(20);
        Assert.Equal(5f, ball.Transform.Position.Y, 4); // kinematic: no gravity

        ball.IsKinematic = false;
        // 20 steps are 0.4 s, in which a free fall covers about 0.8 m, enough to pass below 4.5.
        s.Steps(20);
        Assert.True(ball.Transform.Position.Y < 4.5f, "dynamic again: falls");

        ball.BodyType = RigidbodyType.Static;
        var y = ball.Transform.Position.Y;
        s.Steps(20);
        Assert.Equal(y, ball.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.BodyType = RigidbodyType.Dynamic;
        // The velocity is set after the switch to Dynamic but before any step, and must survive
        // it. One step of gravity then leaves 2 - 0.1962 = 1.8038 upward.
        ball.Velocity = new Vector3(3, 2, 0); // a launch: released and thrown in the same frame
        s.Steps(1);
        Assert.True(ball.Transform.Position.Y > y);
        Assert.Equal(3f, ball.Velocity.X, 3);
        Assert.Equal(2f - 9.81f * 0.02f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void KinematicMovePosition_ArrivesExactly_AndPushesDynamicBodies()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box("pusher", new Vector3(-3, 0.5f, 0), Vector3.One);
        var rb = pusher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var box = s.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var boxBody = box.AddComponent<Rigidbody>();
        s.Steps(5);
        for (var i = 1; i <= 150; i++)
        {
            // Each target lies 0.04 m beyond the last, which is 2 m/s, and is computed from the
            // start so that rounding does not add up. The last one is -3 + 150 * 0.04 = 3. The
            // pusher's front face is then at 3.5, which puts the centre of the pushed box near 4.
            rb.MovePosition(new Vector3(-3 + i * 0.04f, 0.5f, 0));
            s.Steps(1);
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 4);
        Assert.True(box.Transform.Position.X > 3.5f, $"box x={box.Transform.Position.X}");
        Assert.False(boxBody.IsKinematic);
    }

    [Fact]
    public void SleepRememberingVelocity_FreezesTheBody_AndWakingRestoresItsMotion()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector3(0, 10, 0));
        ball.Velocity = new Vector3(3, 4, 0);
        ball.SleepRememberingVelocity();
        Assert.True(ball.IsSleeping);
        var p = ball.Transform.Position;
        s.Steps(50);
        // The comparison is exact: a sleeping body must not drift at all, even with gravity on.
        // Its velocity reads as zero meanwhile, so the remembered (3, 4, 0) has to be kept apart
        // from it.
        Assert.Equal(p, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.WakeUpRestoringVelocity();
        Assert.False(ball.IsSleeping);
        Assert.Equal(new Vector3(3, 4, 0), ball.Velocity);
        s.Steps(1);
        Assert.True(ball.Transform.Position.X > p.X);
    }

    [Fact]
    public void Sleep_And_WakeUp()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector3(0, 10, 0));
        // Five steps give the ball some falling speed first, so that Sleep has a motion to stop.
        s.Steps(5);
        ball.Sleep();
        var y = ball.Transform.Position.Y;
        s.Steps(10);
        Assert.True(ball.IsSleeping);
        Assert.Equal(y, ball.Transform.Position.Y);
        ball.WakeUp();
        s.Steps(10);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Fact]
    public void CompoundBody_CombinesChildColliders_AroundTheirCentreOfMass()
    {
        using var s = new PhysicsScene();
        var root = s.Engine.CreateObject("car");
        root.Transform.Position = new Vector3(0, 10, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        foreach (var x in new[] { -1f, 3f })
        {
            var part = s.Engine.CreateObject("part", root.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        s.Steps(1);
        // Two equal spheres at x = -1 and x = 3 balance at x = 1. The root stands at (0, 10, 0),
        // so the world centre is (1, 10, 0).
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass);
        Assert.Equal(new Vector3(1, 10, 0), rb.WorldCenterOfMass);

        rb.AngularVelocity = new Vector3(0, 1, 0);
        // 50 steps at 1 rad/s turn the body by about 57 degrees. Turning about the root's origin
        // instead would carry the centre of mass from x = 1 to about 0.54.
        s.Steps(50);
        // Spinning about the centre of mass leaves it in place.
        Assert.Equal(1f, rb.WorldCenterOfMass.X, 3);
        Assert.Equal(0f, rb.WorldCenterOfMass.Z, 3);

        root.GetComponent<Rigidbody>()!.Enabled = false;
        var part0 = root.Transform.GetChild(0).GameObject.GetComponent<SphereCollider>()!;
        Assert.Null(part0.AttachedRigidbody); // the colliders stay, as static ones
        Assert.True(s.Physics.Raycast(part0.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(part0, hit.Collider);
    }

    [Fact]
    public void DestroyingABodyObject_AndAfterTheEngineStops_IsHarmless()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 1, 0));
        s.Steps(5);
        s.Engine.Destroy(ball.GameObject);
        s.Steps(5);
        // The ground counts as a body although it has no Rigidbody.
        Assert.Equal(1, s.Physics.BodyCount); // only the ground is left
        var late = s.Ball("late", new Vector3(0, 3, 0));
        // The components are switched off only after the engine is gone, and leaving the method
        // disposes the host on top of that. The test passes if none of this throws or logs an
        // engine error.
        s.Engine.Dispose();
        late.GetComponent<SphereCollider>()!.Enabled = false;
        late.Enabled = false;
    }
}
