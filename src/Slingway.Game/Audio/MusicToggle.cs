namespace Slingway.Game.Audio;

/// <summary>The sound switch of the settings: a click flips the stored switch; the knob slides to its place.</summary>
public sealed class MusicToggle : SettingsSwitch
{
    protected override bool IsOn
    {
        get => SoundsController.Instance?.IsAudioOn ?? true;
        set
        {
            if (SoundsController.Instance is { } sounds) sounds.IsAudioOn = value;
        }
    }

    protected override bool CanFlip => SoundsController.Instance is not null;
}
