using Slingway.Engine;

namespace Slingway.Framework.Utility;

/// <summary>
/// Drains <see cref="ThreadUtility"/>'s main-thread queue once per frame, at the start of the frame, after raising
/// <see cref="Updating"/>. Add one to the engine that runs the game (the frame host service does).
/// </summary>
public sealed class MainThreadDispatcher : EngineSystem
{
    /// <summary>Early, so work handed back by workers is visible to this frame's input and components.</summary>
    public override int Order => -1000;

    /// <summary>Raised each frame before the queued callbacks run.</summary>
    public event Action? Updating;

    /// <summary>Raised each frame after the components' LateUpdate.</summary>
    public event Action? LateUpdating;

    protected override void OnAdded() => ThreadUtility.SetMainThreadId();

    protected override void FrameStart()
    {
        try
        {
            Updating?.Invoke();
        }
        finally
        {
            ThreadUtility.InvokeAwaitingCallbacks();
        }
    }

    protected override void AfterLateUpdate() => LateUpdating?.Invoke();
}
