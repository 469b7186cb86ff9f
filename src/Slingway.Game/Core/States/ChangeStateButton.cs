namespace Slingway.Game.Core.States;

/// <summary>
/// Requests <see cref="stateToChange"/> when clicked; with <see cref="canSetLastState"/> a click while already in
/// that state goes back instead (a toggle).
/// </summary>
public sealed class ChangeStateButton : ButtonClickComponent
{
    public GameState stateToChange;
    public bool canSetLastState;

    public override void OnClick()
    {
        var controller = GameController.Instance;
        if (controller is null)
            return;
        if (canSetLastState && controller.CurrentGameState == stateToChange)
            controller.SetLastGameState();
        else
            controller.SetGameState(stateToChange);
    }
}
