namespace Slingway.Game.Core.States;

/// <summary>Goes back when clicked, passing over the states of <see cref="ignoreStates"/> (popups by default).</summary>
public sealed class SetLastStateButton : ButtonClickComponent
{
    public List<GameState> ignoreStates = [GameState.STORE_COINS];

    public override void OnClick()
    {
        var controller = GameController.Instance;
        if (controller is null)
            return;
        while (true)
        {
            var before = controller.CurrentGameState;
            controller.SetLastGameState();
            var now = controller.CurrentGameState;
            if (now == before || ignoreStates is null || !ignoreStates.Contains(now))
                return;
        }
    }
}
