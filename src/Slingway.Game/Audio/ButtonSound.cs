using Slingway.Engine.UI;

namespace Slingway.Game.Audio;

/// <summary>Plays its sound whenever the button on its object is clicked.</summary>
public sealed class ButtonSound : Sound
{
    private Button? button;
    private readonly Action onClick;

    public ButtonSound() => onClick = Play;

    protected override void Awake() => Hook();

    protected override void Start() => Hook();

    // A button added after this component is found at Start.
    private void Hook()
    {
        if (button is not null) return;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(onClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(onClick);
}
