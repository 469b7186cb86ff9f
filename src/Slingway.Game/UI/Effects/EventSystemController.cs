using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Effects;

/// <summary>Switches the UI's pointer handling on and off as a whole (during scene changes, ads), and tells who listens.</summary>
public sealed class EventSystemController : Component
{
    /// <summary>The event system switched; null when the engine has none yet.</summary>
    public EventSystem? eventSystem;

    public event Action<bool>? EventSystemStateChanged;

    public static EventSystemController? Instance => SceneLookup.Find<EventSystemController>();

    protected override void Awake()
    {
        eventSystem ??= Engine.EventSystem;
        Registry.Set(this);
    }

    protected override void OnDestroy() => SceneLookup.Forget(this);

    public void SetEventSystem(bool state)
    {
        if (eventSystem is null) return;
        // The engine's event system is its own input module and input: one switch covers the three.
        eventSystem.Enabled = state;
        EventSystemStateChanged?.Invoke(state);
    }
}
