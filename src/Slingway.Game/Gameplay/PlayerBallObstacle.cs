using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>A physics copy of the car: left on the road after a failed try, or loaded in a cannon's barrel.</summary>
public sealed class PlayerBallObstacle : CameraRigidBodyTarget
{
    /// <summary>Put on all of the copy's sphere colliders when set.</summary>
    public PhysicMaterial? physicMaterial;

    private GameObject? ball;

    public GameObject? BallModel => ball;

    /// <summary>Dresses this copy like <paramref name="car"/>: its model, mass and drags.</summary>
    public void CopyFrom(PlayerBall car)
    {
        if (ball is null && car.MainObject is { } model)
        {
            ball = Engine.Instantiate(model, Transform);
            ball.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            ball.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        Body.Mass = car.Body.Mass;
        Body.Drag = car.Body.Drag;
        Body.AngularDrag = car.Body.AngularDrag;
        if (physicMaterial is not null)
            foreach (var s in GameObject.GetComponents<SphereCollider>()) s.Material = physicMaterial;
    }

    /// <summary>Takes the car's place and motion; the car goes where this copy stood and is released too.</summary>
    public void SwapBalls(PlayerBall car)
    {
        var copyPos = Transform.Position;
        var copyRot = Transform.Rotation;
        var carBody = car.Body;
        Body.IsKinematic = true;
        Transform.SetPositionAndRotation(carBody.Position, carBody.Rotation);
        Body.IsKinematic = false;
        Body.Velocity = carBody.Velocity;
        Body.AngularVelocity = carBody.AngularVelocity;
        car.SetPos(copyPos, copyRot);
        car.Release();
    }
}
