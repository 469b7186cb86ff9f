using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>The board behind the ring: the car touching it counts as a board hit (for the praise texts).</summary>
public sealed class BasketTableRigidBody : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (BallTrigger.FindBall(collision.Collider) is not null) InGameEvents.RaiseTableHit();
    }
}
