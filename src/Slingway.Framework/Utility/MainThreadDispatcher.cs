using Slingway.Engine;
using Slingway.Framework.Logging;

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
        Raise(Updating, nameof(Updating));
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    protected override void AfterLateUpdate() => Raise(LateUpdating, nameof(LateUpdating));

    // A listener that throws is logged; the others still run, without an allocation per frame.
    private static void Raise(Action? handlers, string name) =>
        Listeners.Raise(handlers, name,
            static (what, e) => Log.ErrorFormat("Main thread dispatcher {0} listener failed:\n{1}", what, e));
}
