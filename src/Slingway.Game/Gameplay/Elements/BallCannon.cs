using Slingway.Engine.Diagnostics;
using Slingway.Game.Audio;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// A cannon with a copy of the car in its barrel. When the car knocks the cannon's trigger body loose, the copy
/// carries on with the car's motion and the car itself is fired from the barrel onto the target.
/// </summary>
public sealed class BallCannon : VelocityChanger
{
    public PlayerBallObstacle? ball;
    /// <summary>A kinematic body the car knocks loose (its release mask names the car's layer).</summary>
    public CameraRigidBodyTarget? trigger;
    /// <summary>
    /// An optional volume around the trigger body: the car entering it knocks the body loose too, so a fast car
    /// whose hit the physics resolved without reporting it still fires the cannon.
    /// </summary>
    public PhysicsTrigger? sensor;

    public int Fired { get; private set; }

    public override void InitElement(LevelBase level)
    {
        if (trigger is null)
        {
            EngineLog.Warning($"BallCannon '{Name}' has no trigger body: it never fires");
            return;
        }
        // The trigger and the barrel copy come back at every run stop, so a retry can fire again.
        trigger.TrackOnReleased = false;
        trigger.ResetPositionOnStopLevel = true;
        if (ball is not null) ball.ResetPositionOnStopLevel = true;
        trigger.onReleased += Fire;
        if (sensor is not null) sensor.Entered += OnSensorEnter;
    }

    private void OnSensorEnter(Slingway.Engine.Physics.Collider other)
    {
        if (BallTrigger.FindBall(other) is { isReleased: true }) trigger?.Release();
    }

    public override void ResetElement() => Fired = 0;

    private void Fire()
    {
        var car = PlayerBall.Current;
        if (car is null || !car.isReleased) return;
        if (ball is not null)
        {
            ball.CopyFrom(car);
            ball.SwapBalls(car);
        }
        else
        {
            car.SetPos(Transform.Position, Transform.Rotation);
            car.Release();
        }
        Release(car.Body, 1f);
        GameSounds.PlayAt(GameSoundNames.Cannon, Transform.Position);
        car.Track();
        Fired++;
    }

    protected override void OnDestroy()
    {
        if (trigger is not null) trigger.onReleased -= Fire;
        if (sensor is not null) sensor.Entered -= OnSensorEnter;
    }
}
