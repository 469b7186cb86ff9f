using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Audio;

namespace Slingway.Game.UI;

/// <summary>Gives the button on its object its click sound and the button vibration.</summary>
public class UIButton : Component
{
    public const string DefaultSound = "button";

    public string buttonSound = DefaultSound;

    private Button? button;
    private Action? clicked;

    /// <summary>The engine button this one listens to.</summary>
    public Button? Button => button;

    protected override void Awake() => Hook();

    protected override void Start() => Hook();

    // A button added after this component is found at start.
    private void Hook()
    {
        if (button is not null) return;
        button = GetComponent<Button>();
        if (button is null) return;
        clicked ??= ButtonClicked;
        button.OnClick.AddListener(clicked);
    }

    protected override void OnDestroy()
    {
        if (button is not null && clicked is not null) button.OnClick.RemoveListener(clicked);
    }

    public virtual void ButtonClicked() => ButtonClickedEvent(buttonSound);

    /// <summary>The click feedback other buttons call directly: the named sound, then the button vibration.</summary>
    public static void ButtonClickedEvent(string buttonSound)
    {
        if (!string.IsNullOrEmpty(buttonSound)) GameSounds.Play(buttonSound);
        VibrationsController.PlayButton();
    }
}
