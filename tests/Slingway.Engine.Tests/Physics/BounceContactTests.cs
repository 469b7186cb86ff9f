using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

/// <summary>Bouncy bodies make and break a contact within one step; the contact must still be heard.</summary>
public class BounceContactTests
{
    /// <summary>Counts without allocating, unlike the text log.</summary>
    private sealed class EnterCounter : Component
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision c) => Enters++;
        protected override void OnCollisionExit(Collision c) { }
    }

    /// <summary>A body with colliders on its children only: a bouncy wheel underneath and a roof box above it.</summary>
    private static Rigidbody CompoundCar(PhysicsScene s, Vector3 at, float bounciness)
    {
        var root = s.Engine.CreateObject("car");
        root.Transform.Position = at;
        var wheel = s.Engine.CreateObject("wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.Material = new PhysicMaterial { Bounciness = bounciness, BounceCombine = PhysicMaterialCombine.Maximum };
        var roof = s.Engine.CreateObject("roof", root.Transform);
        roof.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        roof.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 0.6f);
        var rb = root.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        return rb;
    }

    private static Vector3 Launch(float angleDegrees, float speed)
    {
        var a = angleDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * speed, 0f, MathF.Cos(a) * speed);
    }

    [Theory]
    [InlineData(34f, 3f, 2.5f)]
    [InlineData(34f, 5f, 1.5f)]
    [InlineData(34f, 7f, 3.3f)]
    public void CompoundBody_BouncingOffABoxAtAnAngle_GetsEnterAndExitOnce(float angle, float speed, float height)
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var car = CompoundCar(s, new Vector3(0, height, 0), 1f);
        var log = car.GameObject.AddComponent<ContactLog>();
        car.Velocity = Launch(angle, speed);
        // Until the top of the first rebound.
        var bounced = false;
        for (var i = 0; i < 400 && !(bounced && car.Velocity.Y <= 0f); i++)
        {
            s.Steps(1);
            if (car.Velocity.Y > 0.5f) bounced = true;
        }
        Assert.True(bounced, "the car never bounced");
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionExit:ground" }, log.Lines);
    }

    public static TheoryData<float, float, float, float> Bounces => new()
    {
        // angle off the forward axis (degrees), speed along the ground, drop height, bounciness
        { 0f, 3f, 1.5f, 1f }, { 20f, 5f, 2.5f, 1f }, { 34f, 7f, 3.3f, 1f }, { 55f, 9f, 1.5f, 1f },
        { 0f, 9f, 2.5f, 0.5f }, { 34f, 5f, 6.5f, 0.5f }, { 55f, 3f, 6.5f, 0.5f }, { 34f, 9f, 4f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void EveryBounceOfACompoundBody_OffStaticBoxes_ReportsEnter(float angle, float speed, float height, float bounciness)
    {
        using var s = new PhysicsScene();
        // Two boxes side by side: the body crosses from one to the other.
        s.Box("near", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 16));
        s.Box("far", new Vector3(0, -0.5f, 208), new Vector3(400, 1, 400));
        var car = CompoundCar(s, new Vector3(0, height, 0), bounciness);
        var log = car.GameObject.AddComponent<ContactLog>();
        car.Velocity = Launch(angle, speed);
        int bounces = 0, entersAtBounces = 0;
        var falling = true;
        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            // A rebound is a clear turn from falling to rising, after the last one.
            if (falling && car.Velocity.Y > 0.5f)
            {
                bounces++;
                entersAtBounces += log.Count("CollisionEnter") >= bounces ? 1 : 0;
                falling = false;
            }
            if (car.Velocity.Y < -0.5f) falling = true;
        }
        Assert.True(bounces >= 2, $"only {bounces} bounces");
        Assert.Equal(bounces, entersAtBounces);
        // Each contact ends before the next with the same box begins.
        Assert.InRange(log.Count("CollisionEnter") - log.Count("CollisionExit"), 0, 2);
    }

    [Fact]
    public void BouncingAndRestingContacts_AllocateNothingOnceWarm()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var bouncers = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            var car = CompoundCar(s, new Vector3(i * 3f, 1.5f + i * 0.4f, 0), 1f);
            car.GameObject.AddComponent<EnterCounter>();
            bouncers.Add(car);
        }
        var resting = s.Ball("resting", new Vector3(-4, 0.5f, 0));
        resting.GameObject.AddComponent<EnterCounter>();
        s.Steps(100);
        var counter = bouncers[0].GetComponent<EnterCounter>()!;
        var enters = counter.Enters;
        // Stepped directly: the frame loop's other work is not what is measured here.
        var bytes = SteadyState.AllocatedBytes(50, () =>
        {
            foreach (var b in bouncers) b.WakeUp();
            s.Physics.Simulate(0.02f);
        });
        Assert.True(counter.Enters > enters, "the bodies stopped bouncing");
        Assert.Equal(0, bytes);
    }
}
