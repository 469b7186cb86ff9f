/*
 * Tests the throw calculations: the velocity that carries a body from one point to another at a
 * given angle, and the predicted path of a body with drag. TryJumpTo reports whether the angle can
 * reach the target, while JumpTo falls back to another throw when it cannot. Results are checked
 * by independent means: the drag-free flight formula in Landing, or the physics engine itself.
 */
using System.Numerics;
using Slingway.Engine.Physics;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class BallisticsTests : ElementTestBase
{
    private const float G = 9.81f;

    [Fact]
    public void JumpTo_MatchesTheWorkedExample()
    {
        // On level ground the speed squared is g times distance over the sine of twice the angle:
        // 9.81 * 10 / 1 = 98.1, so about 9.905. At 45 degrees both components are that times
        // 0.7071, which is 7.004.
        var v = Ballistics.JumpTo(Vector3.Zero, new Vector3(0, 0, 10), 45f, G);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(7.004f, v.Y, 3);
        Assert.Equal(7.004f, v.Z, 3);
    }

    /// <summary>Where a drag-free throw is when it has covered the horizontal distance to <paramref name="to"/>.</summary>
    private static Vector3 Landing(Vector3 from, Vector3 to, Vector3 v)
    {
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        // Flight time is horizontal distance over horizontal speed, so the velocity must not be
        // vertical. In the worked example it is 10 / 7.004 = 1.428 s, in which the climb of 10 and
        // the fall of 10 cancel out.
        float t = flat.Length() / new Vector2(v.X, v.Z).Length();
        return from + v * t + new Vector3(0, -0.5f * G * t * t, 0);
    }

    [Theory]
    [InlineData(0, 0, 0, 10, 0, 10, 45)]   // off to the right
    [InlineData(2, 1, 5, -6, -3, 1, 70)]   // behind, to the left, lower
    [InlineData(0, 0, 0, 0, 4, 12, 60)]    // higher, still reachable
    public void ReachableTargets_AreHitExactlyFacingThem(float fx, float fy, float fz, float tx, float ty, float tz, float angle)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Assert.True(Ballistics.TryJumpTo(from, to, angle, G, out var v));
        var landing = Landing(from, to, v);
        Assert.True(Vector3.Distance(landing, to) < 1e-3f, $"landed at {landing}");
        // Landing on the target is not enough, since many angles can do that; the velocity must
        // also have the requested elevation.
        Assert.Equal(angle, MathF.Atan2(v.Y, new Vector2(v.X, v.Z).Length()) * 180f / MathF.PI, 2);
    }

    /// <summary>
    /// A throw stays below its launch line. At 45 degrees that line is 10 high after 10 units, so a
    /// target 20 high is out of reach at whatever speed.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 10, 45)]  // too high for 45°
    [InlineData(0, 0, 10, 90)]   // straight up never travels
    [InlineData(0, 5, 10, -10)]  // thrown downwards at a higher target
    public void UnreachableTargets_AreReportedAndStillReachedByTheEasiestThrow(float tx, float ty, float tz, float angle)
    {
        var to = new Vector3(tx, ty, tz);
        Assert.False(Ballistics.TryJumpTo(Vector3.Zero, to, angle, G, out var none));
        Assert.Equal(Vector3.Zero, none);
        // JumpTo gives up the requested angle here but must still return a finite throw that lands
        // on the target.
        var v = Ballistics.JumpTo(Vector3.Zero, to, angle, G);
        Assert.True(float.IsFinite(v.Length()) && v != Vector3.Zero);
        Assert.True(Vector3.Distance(Landing(Vector3.Zero, to, v), to) < 1e-2f);
    }

    [Fact]
    public void TargetStraightAbove_IsReachedByAStraightThrowUp()
    {
        // There is no horizontal distance to cover, so the 70 degrees are disregarded. The rise
        // v²/2g has to equal 5, which takes about 9.9 upwards.
        var v = Ballistics.JumpTo(Vector3.Zero, new Vector3(0, 5, 0), 70f, G);
        Assert.Equal(0f, new Vector2(v.X, v.Z).Length(), 4);
        Assert.Equal(5f, v.Y * v.Y / (2 * G), 3);
    }

    [Fact]
    public void Prediction_FollowsTheRealPhysicsWithDrag()
    {
        var go = Engine.CreateObject("Body");
        go.Transform.Position = new Vector3(0, 50, 0);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        body.Drag = 0.6f;
        var v0 = new Vector3(3, 12, 8);
        body.Velocity = v0;
        var predicted = Ballistics.GetPrediction(0.6f, go.Transform.Position, v0, 50, Physics.Gravity, Engine.Time.FixedDeltaTime);
        // Physics is stepped directly so that exactly as many fixed steps run as were predicted,
        // with the same drag, gravity and step length. The last predicted point must then lie
        // within 0.05 of the body.
        for (int i = 0; i < 50; i++) Physics.Simulate(Engine.Time.FixedDeltaTime);
        Assert.True(Vector3.Distance(predicted[^1], go.Transform.Position) < 0.05f, $"predicted {predicted[^1]}, was {go.Transform.Position}");
    }
}
