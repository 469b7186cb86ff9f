using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.Core.States;

/// <summary>
/// Requests <see cref="stateToChange"/> when clicked; with <see cref="canSetLastState"/> a click while already in
/// that state goes back instead (a toggle).
/// </summary>
public sealed class ChangeStateButton : Component
{
    public GameState stateToChange;
    public bool canSetLastState;

    private Button? button;

    protected override void Awake() => HookButton();

    protected override void Start() => HookButton();

    // A button added after this component is found at Start.
    private void HookButton()
    {
        if (button is not null)
            return;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnClick);

    public void OnClick()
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
