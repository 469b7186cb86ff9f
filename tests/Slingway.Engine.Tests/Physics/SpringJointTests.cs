/*
 * Checks the spring joint by where bodies end up and by the impulse it reports. Hanging builds a
 * weight below a fixed anchor for the tests that need one body, and the two-body test joins a pair
 * of free balls instead. Tests adjust the returned body and spring first, then step the scene and
 * read the result, so settings have to be in place before s.Steps.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class SpringJointTests
{
    /// <summary>
    /// With sideways at zero the weight starts exactly rest below the anchor, so the spring begins
    /// unstretched. Equal minimum and maximum distances leave no slack, so a change of length in
    /// either direction meets a force.
    /// </summary>
    private static (Rigidbody Body, SpringJoint Spring) Hanging(PhysicsScene s, float k, float c, float rest, float sideways = 0f)
    {
        var anchor = s.Engine.CreateObject("anchor");
        anchor.Transform.Position = new Vector3(0, 10, 0);
        var spring = anchor.AddComponent<SpringJoint>();
        var body = s.Ball("weight", new Vector3(sideways, 10 - rest, 0), 0.2f, mass: 2f);
        spring.ConnectedBody = body;
        spring.Spring = k;
        spring.Damper = c;
        spring.MinDistance = rest;
        spring.MaxDistance = rest;
        return (body, spring);
    }

    [Theory]
    [InlineData(50f, 2f, 0.3f, 0.02f)]
    [InlineData(400f, 20f, 0.3f, 0.02f)]
    [InlineData(1e6f, 0f, 0f, 0.02f)] // far too stiff for an explicit spring at this step, and undamped
    public void HangingWeight_SettlesAtRestLengthPlusWeightOverStiffness(float k, float c, float sideways, float speedLeft)
    {
        using var s = new PhysicsScene();
        var (body, spring) = Hanging(s, k, c, rest: 1f, sideways);
        body.Drag = 0.5f; // the spring damps stretching only; air calms the swing
        s.Steps(1500);
        // At rest the spring force equals the weight: k = 50 stretches it by 2 * 9.81 / 50 = 0.39
        // to a length of 1.39, while k = 1e6 leaves it at practically 1.
        var expected = 1f + 2f * 9.81f / k;
        Assert.Equal(expected, spring.Length, 2);
        Assert.Equal(0f, spring.ConnectedAnchorWorldPosition.X, 2); // swung in under the anchor
        Assert.True(body.Velocity.Length() < speedLeft, $"still moving: {body.Velocity}");
    }

    [Fact]
    public void SlackBetweenMinAndMax_AppliesNoForce()
    {
        using var s = new PhysicsScene();
        var (body, spring) = Hanging(s, 100f, 1f, rest: 1f);
        // Replaces the equal limits set by Hanging. The length of 1 now lies inside 0.5 to 3,
        // where the spring must stay idle.
        spring.MinDistance = 0.5f;
        spring.MaxDistance = 3f;
        body.UseGravity = false;
        s.Steps(10);
        Assert.Equal(Vector3.Zero, spring.LastImpulse);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void ZeroStiffness_LetsGo_AndRaisingItPullsBack()
    {
        using var s = new PhysicsScene();
        // A rest length of 0 puts the weight on the anchor itself, so the later pull has to bring
        // it back to length 0.
        var (body, spring) = Hanging(s, 0f, 0f, rest: 0f);
        body.UseGravity = false;
        spring.Anchor = Vector3.Zero;
        body.Velocity = new Vector3(5, 0, 0);
        s.Steps(20);
        Assert.Equal(5f, body.Velocity.X, 3);
        spring.Spring = 200f;
        spring.Damper = 10f;
        s.Steps(600);
        Assert.True(spring.Length < 0.05f, $"length {spring.Length}");
    }

    [Fact]
    public void TwoBodies_PullEachOtherSymmetrically()
    {
        using var s = new PhysicsScene();
        var a = s.Ball("a", new Vector3(-2, 5, 0));
        var b = s.Ball("b", new Vector3(2, 5, 0));
        a.UseGravity = b.UseGravity = false;
        var spring = a.GameObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = b;
        spring.Spring = 30f;
        spring.Damper = 3f;
        // The balls start 4 apart and are drawn together to 2. They are built alike, so equal and
        // opposite impulses keep their common centre at x = 0.
        spring.MinDistance = spring.MaxDistance = 2f;
        s.Steps(1000);
        Assert.Equal(2f, spring.Length, 2);
        Assert.Equal(0f, (a.WorldCenterOfMass + b.WorldCenterOfMass).X, 3);
    }

    [Fact]
    public void WeightAtRest_FallsAsleep_AndAStifferSpringWakesIt()
    {
        using var s = new PhysicsScene();
        var (body, spring) = Hanging(s, 100f, 10f, rest: 1f);
        s.Steps(400);
        Assert.True(body.IsSleeping);
        var y = body.Transform.Position.Y;
        // Stretch drops from 2 * 9.81 / 100 = 0.196 to 2 * 9.81 / 400 = 0.049, a lift of about
        // 0.147. A body left asleep would not move at all.
        spring.Spring = 400f;
        s.Steps(200);
        Assert.True(body.Transform.Position.Y > y + 0.1f, "the stiffer spring lifts the weight");
    }
}
