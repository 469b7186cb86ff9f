using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>A trigger volume that reports whatever enters or leaves it, as content events and to code.</summary>
public sealed class PhysicsTrigger : Component
{
    public ContentEvent onTriggerEnter = new();
    public ContentEvent onTriggerExit = new();

    public event Action<Collider>? Entered;
    public event Action<Collider>? Exited;

    protected override void OnTriggerEnter(Collider other)
    {
        Entered?.Invoke(other);
        onTriggerEnter.Invoke(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exited?.Invoke(other);
        onTriggerExit.Invoke(this);
    }
}
