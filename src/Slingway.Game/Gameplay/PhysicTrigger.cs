using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>Fires once on the first entry of anything, or when the car's look-ahead ray meets it; a level reset re-arms it.</summary>
public sealed class PhysicTrigger : Slingway.Engine.Component, ILevelElement
{
    public ContentEvent onTriggered = new();

    public bool Fired { get; private set; }

    public void Fire()
    {
        if (Fired) return;
        Fired = true;
        onTriggered.Invoke(this);
    }

    protected override void OnTriggerEnter(Collider other) => Fire();

    public void InitElement(LevelBase level) { }
    public void ResetElement() => Fired = false;
    /// <summary>A retry re-arms it like a reset does.</summary>
    public void StartElement() => Fired = false;
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
