using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio;

/// <summary>The vibration switch of the settings. On a device that cannot vibrate it hides itself.</summary>
public sealed class VibrationsToggle : ButtonClickComponent
{
    public Image? icon;
    public Sprite? on;
    public Sprite? off;
    public Transform? toggle;
    public Transform? toggleOn;
    public Transform? toggleOff;
    public float toggleDuration = 0.2f;

    private Tween move;

    public override void OnClick() => Clicked();

    public void Clicked()
    {
        VibrationsController.VibrationsEnabled = !VibrationsController.VibrationsEnabled;
        GameSounds.Play(GameSoundNames.Button);
        VibrationsController.PlayButton();
        Redraw();
    }

    protected override void OnEnable() => Redraw();

    public void Redraw()
    {
        bool enabled = VibrationsController.VibrationsEnabled;
        move.Kill();
        var place = enabled ? toggleOn : toggleOff;
        if (toggle is not null && place is not null) move = toggle.TweenLocalPosition(place.LocalPosition, toggleDuration).SetUpdate(true);
        if (!VibrationsController.AreSupported)
        {
            GameObject.SetActive(false);
            return;
        }
        if (icon is not null) icon.Sprite = enabled ? on : off;
    }
}
