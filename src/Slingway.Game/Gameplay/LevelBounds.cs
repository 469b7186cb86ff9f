using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>A volume the car must not enter (under the world, past the edges): entering it ends the run with results.</summary>
public sealed class LevelBounds : Slingway.Engine.Component
{
    protected override void Awake()
    {
        foreach (var c in GameObject.GetComponents<Collider>()) c.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<PlayerBall>() is { } car) car.ForceGameOver(1f, true);
    }
}
