using Slingway.Engine;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>Content events when its object is switched on and off.</summary>
public sealed class EnabledEventSender : Component
{
    public ContentEvent OnEnabledEvent = new();
    public ContentEvent OnDisabledEvent = new();

    protected override void OnEnable() => OnEnabledEvent.Invoke(this);
    protected override void OnDisable() => OnDisabledEvent.Invoke(this);
}
