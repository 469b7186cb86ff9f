using Slingway.Engine;

namespace Slingway.Framework.Utility;

/// <summary>The component on the frame host's persistent object; it owns the framework's routines.</summary>
public sealed class FrameHostBehaviour : Component
{
    internal event Action? Disabled;

    protected override void OnDisable() => Disabled?.Invoke();
}
