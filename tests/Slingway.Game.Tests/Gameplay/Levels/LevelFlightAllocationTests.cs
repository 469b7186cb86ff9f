using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Gameplay.Levels;

/// <summary>The real level while the car flies: every system and component of the run, with nothing to allocate.</summary>
public sealed class LevelFlightAllocationTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void AFrameInFlight_AllocatesNothing()
    {
        using var session = LevelSession.Open(0, 0);
        // A second shot: the first warms the code paths a run takes only once (first contacts, first sounds).
        for (int shot = 0; shot < 2; shot++)
        {
            Assert.True(LevelShooter.QueueDrag(session.Engine, 0f, 0.6f));
            session.Host.RunUntil(() => session.State == GameState.GAMEPLAY, 5, "the car to be launched");
            if (shot == 0)
            {
                session.Host.RunUntil(() => session.State != GameState.GAMEPLAY, 15, "the run to end");
                session.Host.RunSeconds(3);
                session.Restart();
                session.WaitForAim(10);
            }
        }
        session.Host.RunFrames(5);

        long bytes = SteadyState.AllocatedBytes(10, () => session.Host.Step());

        Assert.Equal(GameState.GAMEPLAY, session.State);
        Assert.Equal(0, bytes);
    }
}
