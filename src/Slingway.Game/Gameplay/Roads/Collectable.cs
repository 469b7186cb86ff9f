using Slingway.Engine;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>Something in a chunk the car picks up once per level run; a level reset lays it out again.</summary>
public class Collectable : Component, ILevelElement
{
    public ContentEvent OnRestarted = new();
    public ContentEvent OnTriggered = new();

    public bool wasTriggered { get; protected set; }

    /// <summary>Picks it up; does nothing when it was picked up already.</summary>
    public virtual void Collect()
    {
        if (wasTriggered) return;
        wasTriggered = true;
        OnTriggered.Invoke(this);
    }

    public virtual void InitElement(LevelBase level) { }

    public virtual void ResetElement()
    {
        wasTriggered = false;
        OnRestarted.Invoke(this);
    }

    public virtual void StartElement() { }
    public virtual void StopElement() { }
    public virtual void UpdateTime(float time) { }
}
