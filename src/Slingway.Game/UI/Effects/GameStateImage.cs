using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;

namespace Slingway.Game.UI.Effects;

/// <summary>Colours its image by game state: the first entry of <see cref="gameStateColors"/> for the new state wins;
/// a state with no entry leaves the colour as it is.</summary>
public sealed class GameStateImage : Component
{
    public List<GameStateColor> gameStateColors = new();

    private GameController? controller;
    private Graphic? image;

    protected override void Awake()
    {
        image = GameObject.GetComponent<Graphic>();
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += OnGameStateChanged;
    }

    protected override void OnDestroy()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnGameStateChanged;
        controller = null;
    }

    private void OnGameStateChanged(GameState state, object[] args)
    {
        if (image is null) return;
        foreach (var entry in gameStateColors)
        {
            if (entry is null || entry.state != state) continue;
            image.Color = entry.color;
            return;
        }
    }
}
