using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>A balloon that keeps level with the car across the road (its x), holding its own height and depth.</summary>
public sealed class BallonMovement : Component
{
    public PlayerBall? ball { get; private set; }

    protected override void Start() => StartRoutine(FindCar());

    private IEnumerator FindCar()
    {
        yield return null;
        ball = PlayerBall.Current;
    }

    protected override void LateUpdate()
    {
        if (ball is null || ball.IsDestroyed) return;
        var p = Transform.Position;
        Transform.Position = p with { X = ball.Transform.Position.X };
    }
}
