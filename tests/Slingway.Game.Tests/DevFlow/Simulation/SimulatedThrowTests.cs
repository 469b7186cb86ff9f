/*
 * Throws the car at a power meter with five different pulls and checks that each simulated throw
 * is followed until the run has really stopped. The meter is moved into the car's way, and a state
 * listener proves that it was in fact triggered, since otherwise the test could pass without
 * touching it.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Authoring;
using Slingway.Game.DevFlow.Simulation;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>A throw is played to the run's real stop, through whatever the elements do on the way.</summary>
public sealed class SimulatedThrowTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void AThrowIntoThePowerMeter_EndsAtTheResultsOrTheSlingshot_NotWhileTheMeterFills()
    {
        // The first chunk authored with a power meter; here it stands on the road right in front of the slingshot.
        var (world, chunk) = WorldRecipes.All
            .SelectMany((w, wi) => w.Chunks.Select((c, ci) => (wi, ci, c)))
            .Where(x => x.c.Pieces.Any(p => p.Name == "PowerMeter"))
            .Select(x => (x.wi, x.ci))
            .First();
        using var session = LevelSession.Open(world, chunk);
        var meter = session.Engine.AllObjects.First(o => o.Name == "PowerMeter" && o.ActiveInHierarchy);
        var sling = Slingway.Game.Gameplay.Slingshot.SlingShotController.Instance!;
        // Flattened to the ground plane and normalized again, so that 12 units ahead are measured
        // along the road whatever the tilt of the slingshot. The meter keeps its own height.
        var forward = Vector3.Normalize(sling.Transform.Forward with { Y = 0 });
        meter.Transform.Position = sling.RestPoint with { Y = meter.Transform.Position.Y } + forward * 12f;
        var seen = new HashSet<GameState>();
        // Subscribed before the first throw and shared by all five, so one pull that reaches the
        // meter is enough for the last check.
        GameController.Instance!.OnGameStateChangedEvent += (state, _) => seen.Add(state);
        var path = new List<Vector3>();
        foreach (float fraction in new[] { 0.3f, 0.45f, 0.6f, 0.75f, 0.9f })
        {
            var outcome = SimulatedThrow.Play(session, new Drag(0f, fraction), path);
            Assert.True(outcome.Launched);
            Assert.True(outcome.State is GameState.SLING_SHOT or GameState.TAP_TO_PLAY or GameState.GAME_OVER,
                $"a pull of {fraction:0.00} stopped in {outcome.State}");
            Assert.NotEmpty(path);
            // Brings the level back to aiming, so the next pull starts from the slingshot.
            session.Restart();
            session.WaitForAim(5);
        }
        Assert.Contains(GameState.POWER_METER, seen);
    }
}
