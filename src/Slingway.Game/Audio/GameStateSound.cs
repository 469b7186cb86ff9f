/*
 * Subscribes to the game controller while enabled and turns each state change into a play or stop
 * by name through GameSounds.
 */
using Slingway.Engine;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio;

/// <summary>While enabled: plays its sound on entering one of its states, and stops it elsewhere when asked to.</summary>
public sealed class GameStateSound : Component
{
    public string sound = "";
    public List<GameState> validStates = new();
    public bool StopOnInvalidState;

    private GameController? controller;
    private readonly GameStateChangedHandler onChanged;

    public GameStateSound() => onChanged = OnStateChanged;

    protected override void OnEnable()
    {
        controller = GameController.Instance;
        // Only later changes are acted on: the current state is not checked here, so enabling
        // inside a valid state plays nothing by itself.
        if (controller is not null) controller.OnGameStateChangedEvent += onChanged;
    }

    protected override void OnDisable()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= onChanged;
        controller = null;
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        // Moving from one valid state straight to another calls Play again, with no Stop in
        // between.
        if (validStates.Contains(state)) GameSounds.Play(sound);
        else if (StopOnInvalidState) GameSounds.Stop(sound);
    }
}
