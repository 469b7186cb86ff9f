/*
 * Follows the controller's state from Awake to OnDestroy and switches its own object to match. The
 * current state is applied at once, since the event reports only later changes. An empty or null
 * list keeps the object inactive.
 */
using Slingway.Engine;

namespace Slingway.Game.Core.States;

/// <summary>Keeps its object active exactly while the current state is one of <see cref="activeOnStates"/>.</summary>
public sealed class GameStateEnabler : Component
{
    public List<GameState> activeOnStates = new();

    private GameController? controller;

    protected override void Awake()
    {
        controller = GameController.Instance;
        if (controller is null)
            return;
        // Tied to Awake and OnDestroy, not enabling, so the object still hears the state that
        // reactivates it.
        controller.OnGameStateChangedEvent += OnGameStateChanged;
        Apply(controller.CurrentGameState);
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed)
            controller.OnGameStateChangedEvent -= OnGameStateChanged;
        controller = null;
    }

    private void OnGameStateChanged(GameState state, object[] args) => Apply(state);

    private void Apply(GameState state)
    {
        if (IsDestroyed)
            return;
        GameObject.SetActive(activeOnStates is not null && activeOnStates.Contains(state));
    }
}
