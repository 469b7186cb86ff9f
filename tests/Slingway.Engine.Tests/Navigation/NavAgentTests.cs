/*
 * Drives a NavAgent on a headless host to check its speed, its facing, the way it settles on the
 * ground, and that it refuses a destination that is not a number.
 */
using System.Numerics;
using Slingway.Engine.Navigation;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void Walks_at_its_speed_to_the_point_and_stands_on_the_ground_it_probes()
    {
        using var host = new HeadlessHost();
        var ground = host.Engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, 0.5f, 0); // top at y = 1
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var walker = host.Engine.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0, 3, 0);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 4f;
        // The mask has one bit per layer, so this makes the probe look at the ground's layer.
        agent.GroundMask = 1 << ground.Layer;
        agent.SetDestination(new Vector3(8, 0, 6));
        // Distance is measured on the level: √(8² + 6²) = 10, whereas the drop from y = 3 would
        // make it about 10.4.
        Assert.Equal(10f, agent.RemainingDistance, 1e-4f);

        host.RunSeconds(1f);
        // One second at speed 4 leaves 10 - 4 = 6, with room for a frame more or less.
        Assert.InRange(agent.RemainingDistance, 5.9f, 6.1f);
        Assert.Equal(1f, walker.Transform.Position.Y, 1e-3f);
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.Normalize(new Vector3(8, 0, 6))) > 0.999f, "faces its way");

        host.RunSeconds(2f);
        Assert.Equal(0f, agent.RemainingDistance, 1e-4f);
        // The walk takes 2.5 of the 3 seconds. The agent ends exactly on the target in X and Z,
        // with Y from the ground's top and not the 0 that was asked for.
        Assert.Equal(new Vector3(8, 1, 6), walker.Transform.Position);
    }

    [Fact]
    public void Without_a_destination_or_with_a_bad_one_it_stays()
    {
        using var host = new HeadlessHost();
        var agent = host.Engine.CreateObject("Walker").AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(float.NaN, 0, 0));
        host.RunFrames(10);
        Assert.False(agent.HasDestination);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }
}
