using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.Core.States;

/// <summary>Goes back when clicked, passing over the states of <see cref="ignoreStates"/> (popups by default).</summary>
public sealed class SetLastStateButton : Component
{
    public List<GameState> ignoreStates = [GameState.STORE_COINS];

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
