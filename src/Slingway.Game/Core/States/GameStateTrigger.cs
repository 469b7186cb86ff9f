using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.Core.States;

/// <summary>
/// Raises <see cref="OnTriggered"/> when the state becomes one of <see cref="TriggerGameStates"/> (or on every change
/// when the list holds <see cref="GameState.ANY"/>), and <see cref="OnInvalidState"/> otherwise.
/// </summary>
public sealed class GameStateTrigger : Component
{
    public GameState[]? TriggerGameStates;

    private GameController? controller;

    /// <summary>Raised when the new state is one of the list.</summary>
    public UiEvent OnTriggered { get; } = new();

    /// <summary>Raised when the new state is not in the list.</summary>
    public UiEvent OnInvalidState { get; } = new();

    protected override void Start()
    {
        controller = GameController.Instance;
        if (controller is null)
            return;
        controller.OnGameStateChangedEvent += OnGameStateChanged;
        Evaluate(controller.CurrentGameState);
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed)
            controller.OnGameStateChangedEvent -= OnGameStateChanged;
        controller = null;
    }

    private void OnGameStateChanged(GameState state, object[] args) => Evaluate(state);

    private void Evaluate(GameState state)
    {
        var states = TriggerGameStates;
        if (states is null)
            return;
        if (Array.IndexOf(states, state) >= 0 || Array.IndexOf(states, GameState.ANY) >= 0)
            OnTriggered.Invoke();
        else
            OnInvalidState.Invoke();
    }
}
