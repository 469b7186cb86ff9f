using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.States;

/// <summary>
/// Forwards the application's pause and focus notifications to the game controller, and tears the game down when
/// the application quits or this object is destroyed.
/// </summary>
public sealed class ApplicationPauseReceiver : Component
{
    public const string ObjectName = "ApplicationPauseReceiver";

    protected override void Awake() => EngineLog.Info("ApplicationPauseReceiver awake");

    protected override void OnApplicationPause(bool paused) => GameController.Instance?.GamePaused(paused);

    protected override void OnApplicationFocus(bool hasFocus) => GameController.Instance?.GamePaused(!hasFocus);

    // Closing the window is the last pause a player gets: everything a pause saves is saved before the tear-down.
    protected override void OnApplicationQuit()
    {
        if (!GameController.GameWasDestroyed) GameController.Existing?.GamePaused(true);
        TearDown();
    }

    protected override void OnDestroy() => TearDown();

    private static void TearDown()
    {
        // Never create a controller while shutting down.
        if (!GameController.GameWasDestroyed)
            GameController.Existing?.GameDestroyed();
    }
}
