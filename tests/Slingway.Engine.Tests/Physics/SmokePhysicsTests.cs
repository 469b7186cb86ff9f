/*
 * Drops one ball from y = 3 and reads the landing back through a ContactLog: a single enter event
 * with an upward normal and upward relative velocity, then rest near y = 0.5 and sleep.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class SmokePhysicsTests
{
    [Fact]
    public void BallFallsAndRestsOnGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 3, 0));
        var log = ball.GameObject.AddComponent<ContactLog>();
        s.Steps(150);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.True(log.RelativeVelocities[0].Y > 5f, $"rv {log.RelativeVelocities[0]}");
        Assert.True(log.Normals[0].Y > 0.9f, $"n {log.Normals[0]}");
        Assert.True(ball.IsSleeping);
    }
}
