using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.Core.States;

/// <summary>A component that acts when the <see cref="Button"/> on its object is clicked.</summary>
public abstract class ButtonClickComponent : Component
{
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

    public abstract void OnClick();
}
