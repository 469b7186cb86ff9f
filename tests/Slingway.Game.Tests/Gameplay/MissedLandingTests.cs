/*
 * Launches the car well off to either side of the hoop in the level built by
 * SlingshotLevelTestBase and records the names of the colliders it hits. The run must end back at
 * the slingshot, with the hoop marked as missed and the lowland among the recorded contacts.
 */
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Game.Core.States;
using Slingway.Game.Tests.Gameplay.Slingshot;

namespace Slingway.Game.Tests.Gameplay;

/// <summary>A car that misses the hoop bounces on the lowland; that landing must reach it and end the run.</summary>
public class MissedLandingTests : SlingshotLevelTestBase
{
    /// <summary>
    /// Sits on the car's own object, so it records only collisions that are delivered to the car.
    /// </summary>
    private sealed class Landings : Component
    {
        public readonly List<string> Entered = new();
        protected override void OnCollisionEnter(Collision c) => Entered.Add(c.Collider.Name);
    }

    [Theory]
    [InlineData(34f)]
    [InlineData(-34f)]
    public void ABounceOnTheLowland_AfterAMiss_EndsTheRun(float angle)
    {
        BuildLevel();
        var landings = Car.GameObject.AddComponent<Landings>();
        Assert.True(InputManager.Grab());
        Assert.True(InputManager.DragTo(Rig.AimPoint(1f, angle)));
        // The drag is held for a few frames before the release, so the slingshot can process it.
        Host.RunFrames(3);
        InputManager.Release();
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);

        RunUntilRunEnds(6);
        Assert.Contains("Lowland", landings.Entered);
        Assert.True(Hoop.Missed);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
    }
}
