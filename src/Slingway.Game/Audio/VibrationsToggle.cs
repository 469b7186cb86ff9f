namespace Slingway.Game.Audio;

/// <summary>The vibration switch of the settings. On a device that cannot vibrate it hides itself.</summary>
public sealed class VibrationsToggle : SettingsSwitch
{
    protected override bool IsOn
    {
        get => VibrationsController.VibrationsEnabled;
        set => VibrationsController.VibrationsEnabled = value;
    }

    protected override bool IsSupported => VibrationsController.AreSupported;
}
