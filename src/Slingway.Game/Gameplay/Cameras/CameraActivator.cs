/*
 * Turns one camera on or off as the game state changes. Awake subscribes to the game controller,
 * and each state change compares the wanted setting with the camera's own Enabled flag, so nothing
 * happens when they already agree. A switch runs at once or through a delayed routine held in
 * pending.
 */
using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Routines;
using Slingway.Game.Core.States;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>Switches a secondary camera off in the listed states (after a delay) and back on in all others.</summary>
public sealed class CameraActivator : Component
{
    public Camera? cam;
    public GameState[] inValidGameStates = [];
    public float DisableTimeOffset;
    public float EnableTimeOffset;

    private GameController? controller;
    private Routine? pending;

    protected override void Awake()
    {
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnStateChanged;
    }

    /// <summary>True while a switch is waiting for its delay.</summary>
    public bool HasPendingSwitch => pending is not null;

    private void OnStateChanged(GameState state, object[] args)
    {
        // Cancelled before deciding, so a newer state overrides a waiting switch. With a 2 s
        // disable delay, a second listed state 1 s in restarts the wait, and the camera goes off
        // at 3 s.
        if (pending is not null) { StopRoutine(pending); pending = null; }
        if (cam is null) return;
        bool invalid = Array.IndexOf(inValidGameStates, state) >= 0;
        if (invalid && cam.Enabled) Switch(false, DisableTimeOffset);
        else if (!invalid && !cam.Enabled) Switch(true, EnableTimeOffset);
    }

    private void Switch(bool enable, float delay)
    {
        // Zero, negative and NaN delays all switch immediately.
        if (!(delay > 0f)) { cam!.Enabled = enable; return; }
        pending = StartRoutine(After(enable, delay));
    }

    private IEnumerator After(bool enable, float delay)
    {
        yield return new WaitForSeconds(delay);
        pending = null;
        // Checked again because cam may have been cleared during the wait.
        if (cam is not null) cam.Enabled = enable;
    }
}
