using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio;

/// <summary>
/// A switch of the settings: a click flips its stored setting with the button's sound and buzz, the knob slides to
/// its place on unscaled time and the icon follows. A switch whose setting the device cannot honour hides itself.
/// </summary>
public abstract class SettingsSwitch : ButtonClickComponent
{
    public Image? icon;
    public Sprite? on;
    public Sprite? off;
    public Transform? toggle;
    public Transform? toggleOn;
    public Transform? toggleOff;
    public float toggleDuration = 0.2f;

    private Tween move;

    /// <summary>The stored setting the switch shows and flips.</summary>
    protected abstract bool IsOn { get; set; }

    /// <summary>Whether there is a setting to flip right now.</summary>
    protected virtual bool CanFlip => true;

    /// <summary>False hides the switch.</summary>
    protected virtual bool IsSupported => true;

    public override void OnClick() => Clicked();

    public void Clicked()
    {
        if (!CanFlip) return;
        IsOn = !IsOn;
        GameSounds.Play(GameSoundNames.Button);
        VibrationsController.PlayButton();
        Redraw();
    }

    protected override void OnEnable() => Redraw();

    public void Redraw()
    {
        bool isOn = IsOn;
        move.Kill();
        var place = isOn ? toggleOn : toggleOff;
        if (toggle is not null && place is not null) move = toggle.TweenLocalPosition(place.LocalPosition, toggleDuration).SetUpdate(true);
        if (!IsSupported)
        {
            GameObject.SetActive(false);
            return;
        }
        if (icon is not null) icon.Sprite = isOn ? on : off;
    }
}
