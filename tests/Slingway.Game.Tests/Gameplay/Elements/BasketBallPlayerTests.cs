/*
 * Builds the basketball player from its shipped prefab and checks that it tracks the car: the ball
 * target takes the car's position and the head turns towards it. The car is created after the
 * figure and never handed to it, so the figure has to find it by itself.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class BasketBallPlayerTests : ElementTestBase
{
    [Fact]
    public void The_shipped_figure_moves_its_target_to_the_car_and_looks_at_it()
    {
        var figure = Engine.Instantiate("Prefabs/Elements/BasketBallPlayer")!;
        figure.Transform.Position = new Vector3(10, 0, 0);
        var player = figure.GetComponent<BasketBallPlayer>()!;
        var rig = figure.GetComponent<ReachRig>()!;
        Assert.NotNull(player.ballTarget);
        // The rig must refer to this instance's own head, not merely to some transform.
        Assert.Same(figure.Transform.Find("Head"), rig.Head);
        var car = Car(new Vector3(0, 6, 20));
        Host.Step();

        Assert.Equal(car.Transform.Position, player.ballTarget!.Position);
        var head = rig.Head!;
        var toCar = Vector3.Normalize(car.Transform.Position - head.Position);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(head.Forward, toCar) > 0.999f, $"head looks along {head.Forward}, car is along {toCar}");
        Assert.Equal(player.LeftHandWeight, rig.LeftHandWeight);

        // Moving the car after the first step shows that the tracking is repeated, not done once
        // at the start.
        car.Transform.Position = new Vector3(-5, 3, 2);
        Host.Step();
        Assert.Equal(car.Transform.Position, player.ballTarget.Position);
        toCar = Vector3.Normalize(car.Transform.Position - head.Position);
        Assert.True(Vector3.Dot(head.Forward, toCar) > 0.999f, "the head keeps following the car");
    }
}
