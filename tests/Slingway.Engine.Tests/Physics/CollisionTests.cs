/*
 * Covers how bodies collide and what their components hear about it. Each test sets up a small
 * PhysicsScene, runs a fixed number of steps, then checks the final motion or the messages
 * gathered by a ContactLog or StayProbe. A log sits on the object whose view is tested, because
 * each side of a contact gets its own message with its own sign for velocity and normal. Several
 * tests switch gravity off so that a ball flies straight and its arrival can be worked out from
 * speed alone.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Landing_ReportsOneEnter_WithPreImpactVelocity_AndNormalsFacingEachSide()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 3, 0));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        s.Steps(150);

        // A single Enter with no Exit also shows that the ball settled without breaking contact
        // again.
        Assert.Equal(["CollisionEnter:ground"], ballLog.Lines);
        Assert.Equal(["CollisionEnter:ball"], groundLog.Lines);
        // Dropped from 2.5 m above contact: about 7 m/s at impact; other minus this.
        Assert.InRange(ballLog.RelativeVelocities[0].Y, 6.5f, 7.5f);
        // The ground is at rest, so its side sees -7 - 0 = -7 where the ball's side saw 0 - (-7) =
        // 7.
        Assert.InRange(groundLog.RelativeVelocities[0].Y, -7.5f, -6.5f);
        Assert.True(ballLog.Normals[0].Y > 0.99f, "the ball's normal points up, away from the ground");
        Assert.True(groundLog.Normals[0].Y < -0.99f);
    }

    [Fact]
    public void Collision_CarriesContactsImpulseAndTheOtherBody()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The ball starts already touching the ground, so there is no impact and the impulse read
        // later is its resting weight alone.
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0), mass: 2f);
        Collision? seen = null;
        ContactPoint contact = default;
        var probe = ball.GameObject.AddComponent<StayProbe>();
        // Runs for each Stay message, so after the steps both variables hold the latest one.
        probe.Seen = c =>
        {
            seen = c;
            contact = c.GetContact(0);
        };
        s.Steps(30);
        Assert.NotNull(seen);
        Assert.Equal("ground", seen!.Collider.Name);
        Assert.Null(seen.Rigidbody);
        Assert.Same(ball.GetComponent<SphereCollider>(), contact.ThisCollider);
        Assert.Equal(0f, contact.Point.Y, 1);
        Assert.True(contact.Separation < 0.011f);
        // Resting weight over one step, pushed up into the ball: m·g·dt = 0.39 N·s.
        Assert.InRange(seen.Impulse.Y, 0.3f, 0.5f);
    }

    [Fact]
    public void KinematicProp_HitByABall_HearsItWithTheBallsVelocity()
    {
        using var s = new PhysicsScene();
        var prop = s.Box("prop", new Vector3(5, 5, 0), Vector3.One);
        prop.AddComponent<Rigidbody>().IsKinematic = true;
        var log = prop.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 5, 0), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(10, 0, 0);
        // The ball's front has 4.5 - 0.25 = 4.25 m to cover at 10 m/s, about 0.43 s or 22 steps of
        // 0.02 s, so 40 steps leave time for the hit.
        s.Steps(40);
        Assert.Equal("CollisionEnter:ball", log.Lines[0]);
        Assert.Equal(10f, log.RelativeVelocities[0].X, 1);
        Assert.True(ball.Transform.Position.X < 4.5f, "the kinematic prop does not give way");
        Assert.Equal(new Vector3(5, 5, 0), prop.Transform.Position);
    }

    /// <summary>
    /// At 40 m/s a ball moves 0.8 m in a 0.02 s step, more than the wall's 0.2 m plus the larger
    /// ball's 0.5 m diameter, so checking overlap only at the end of each step could miss the wall.
    /// At 120 m/s it moves 2.4 m.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.25f)]
    [InlineData(40f, 0.1f)]
    [InlineData(120f, 0.25f)]
    public void FastBody_DoesNotPassThroughAThinWall(float speed, float radius)
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector3(10, 5, 0), new Vector3(0.2f, 4, 4));
        var ball = s.Ball("ball", new Vector3(0, 5, 0), radius);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0, 0);
        s.Steps(30);
        Assert.True(ball.Transform.Position.X < 10f, $"x={ball.Transform.Position.X}");
    }

    [Fact]
    public void FastBouncyBody_StillBouncesOffTheWall()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector3(10, 5, 0), new Vector3(0.2f, 4, 4));
        var ball = s.Ball("ball", new Vector3(0, 5, 0), 0.25f);
        // Maximum takes the larger bounciness of the pair, so the wall's own material cannot
        // dampen the rebound.
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        ball.UseGravity = false;
        ball.Velocity = new Vector3(40, 0, 0);
        s.Steps(30);
        // The limit is looser than a perfect -40, leaving room for some speed lost at the impact.
        Assert.True(ball.Velocity.X < -30f, $"v={ball.Velocity}");
    }

    [Fact]
    public void LeavingContact_AndDisablingWhileTouching_SendExit()
    {
        using var s = new PhysicsScene();
        var table = s.Box("table", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var log = table.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        s.Steps(10);
        // The table's top ends at x = 1, so at 6 m/s the ball is well past it when the steps end.
        ball.Velocity = new Vector3(6, 0, 0); // rolls off the edge
        s.Steps(60);
        Assert.Equal(["CollisionEnter:ball", "CollisionExit:ball"], log.Lines);

        var second = s.Ball("second", new Vector3(0, 0.5f, 0));
        s.Steps(10);
        // No step runs between this line and the check, so disabling the collider has to send the
        // Exit at once.
        second.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.Equal(["CollisionEnter:ball", "CollisionExit:ball", "CollisionEnter:second", "CollisionExit:second"], log.Lines);
    }

    [Theory]
    [InlineData(CapsuleAxis.Y, 1f)]   // standing: half its height
    [InlineData(CapsuleAxis.X, 0.3f)] // lying: its radius
    [InlineData(CapsuleAxis.Z, 0.3f)]
    public void Capsule_RestsAlongItsAxis(CapsuleAxis axis, float restHeight)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = s.Engine.CreateObject("capsule");
        go.Transform.Position = new Vector3(0, 1.5f, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        // The height includes the round ends: standing, the centre rests at 2 / 2 = 1, not at 1 +
        // 0.3.
        capsule.Height = 2f;
        capsule.Axis = axis;
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation; // no toppling: only the axis decides
        s.Steps(150);
        Assert.Equal(restHeight, go.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Hands each Stay message to a delegate, so a test can inspect the live Collision; with no
    /// delegate set it does nothing.
    /// </summary>
    private sealed class StayProbe : Component
    {
        public Action<Collision>? Seen { get; set; }
        protected override void OnCollisionStay(Collision collision) => Seen?.Invoke(collision);
    }
}
