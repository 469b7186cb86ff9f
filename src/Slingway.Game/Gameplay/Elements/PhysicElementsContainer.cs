using Slingway.Engine;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>Switches all the props beneath it between standing still and loose.</summary>
public sealed class PhysicElementsContainer : Component
{
    private readonly List<PhysicElement> elements = new();

    public IReadOnlyList<PhysicElement> Elements => elements;

    protected override void Awake() => GameObject.GetComponentsInChildren(elements, includeInactive: true);

    public void SetKinematic(bool kinematic)
    {
        foreach (var e in elements) e.SetKinematic(kinematic);
    }
}
