using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

/// <summary>A ball hitting a box head-on is reported to both, however fast it comes.</summary>
public class FastImpactTests
{
    public static TheoryData<float, bool, float> Impacts()
    {
        var data = new TheoryData<float, bool, float>();
        foreach (var speed in new[] { 5f, 12f, 20f, 40f })
            foreach (var kinematic in new[] { false, true })
                foreach (var bounce in new[] { 0f, 0.8f })
                    data.Add(speed, kinematic, bounce);
        return data;
    }

    [Theory]
    [MemberData(nameof(Impacts))]
    public void HeadOnHit_SendsOneEnterToBoth(float speed, bool kinematicBox, float bounciness)
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(6, 5, 0), Vector3.One);
        if (kinematicBox) box.AddComponent<Rigidbody>().IsKinematic = true;
        var boxLog = box.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector3(0, 5, 0), 0.5f);
        ball.UseGravity = false;
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = bounciness, BounceCombine = PhysicMaterialCombine.Maximum };
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        var impulses = ball.GameObject.AddComponent<ImpulseLog>();
        ball.Velocity = new Vector3(speed, 0, 0);

        s.Steps(60);

        Assert.True(ball.Transform.Position.X < 5.5f, $"the ball went into the box: x={ball.Transform.Position.X}");
        if (bounciness > 0f) Assert.True(ball.Velocity.X < 0f, $"no rebound: v={ball.Velocity}");
        Assert.Equal(1, boxLog.Count("CollisionEnter"));
        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        Assert.Equal("CollisionEnter:ball", boxLog.Lines[0]);
        Assert.Equal("CollisionEnter:box", ballLog.Lines[0]);
        // The impact speed is the approach before the hit, not the rebound.
        Assert.Equal(speed, ballLog.RelativeVelocities[0].Length(), 0);
        // The box cannot move, so the ball (1 kg) takes m·(1 + e)·v along -X in the step it hits (a fast ball may be
        // stopped a little short by continuous collision and lose the last of its approach a step later).
        var expected = speed * (1f + bounciness);
        Assert.InRange(-impulses.First.X, 0.85f * expected, 1.05f * expected);
    }

    private sealed class ImpulseLog : Component
    {
        public Vector3 First { get; private set; }
        private bool heard;

        protected override void OnCollisionEnter(Collision c)
        {
            if (heard) return;
            heard = true;
            First = c.Impulse;
        }
    }
}
