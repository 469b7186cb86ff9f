/*
 * Passes each lifecycle call of a level element on to the matching content event, and lets content
 * raise the same events by name through PropagateEvent. Only that named route sets the triggered
 * flag.
 */
using Slingway.Engine;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>Turns the level's lifecycle into content events.</summary>
public sealed class EventsElementTrigger : Component, ILevelElement
{
    public ContentEvent Started = new();
    public ContentEvent Stopped = new();
    public ContentEvent Reseted = new();
    public ContentEvent Inited = new();

    public bool triggered { get; private set; }

    /// <summary>Raises one of the events by name ("Started", "Stopped", "Reseted", "Inited") from content.</summary>
    public void PropagateEvent(string name)
    {
        var e = name switch
        {
            nameof(Started) => Started,
            nameof(Stopped) => Stopped,
            nameof(Reseted) => Reseted,
            nameof(Inited) => Inited,
            _ => null,
        };
        // An unknown name, wrong letter case included, is logged and leaves triggered as it was.
        if (e is null)
        {
            Slingway.Engine.Diagnostics.EngineLog.Warning($"EventsElementTrigger '{Name}': no event '{name}'");
            return;
        }
        triggered = true;
        e.Invoke(this);
    }

    public void InitElement(LevelBase level) => Inited.Invoke(this);

    public void ResetElement()
    {
        // Cleared before the event goes out, so a handler that calls PropagateEvent leaves the
        // flag set.
        triggered = false;
        Reseted.Invoke(this);
    }

    public void StartElement() => Started.Invoke(this);
    public void StopElement() => Stopped.Invoke(this);
    public void UpdateTime(float time) { }
}
