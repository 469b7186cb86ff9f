using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>A part of the ring: the car touching it counts as a ring hit (for the praise texts).</summary>
public sealed class BasketRingRigidbody : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (BallTrigger.FindBall(collision.Collider) is not null) InGameEvents.RaiseRingHit();
    }
}
