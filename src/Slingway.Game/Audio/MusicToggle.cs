using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio;

/// <summary>The sound switch of the settings: a click flips the stored switch; the knob slides to its place.</summary>
public sealed class MusicToggle : ButtonClickComponent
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
        if (SoundsController.Instance is not { } sounds) return;
        sounds.IsAudioOn = !sounds.IsAudioOn;
        GameSounds.Play(GameSoundNames.Button);
        VibrationsController.PlayButton();
        Redraw();
    }

    protected override void OnEnable() => Redraw();

    public void Redraw()
    {
        bool audioOn = SoundsController.Instance?.IsAudioOn ?? true;
        move.Kill();
        var place = audioOn ? toggleOn : toggleOff;
        if (toggle is not null && place is not null) move = toggle.TweenLocalPosition(place.LocalPosition, toggleDuration).SetUpdate(true);
        if (icon is not null) icon.Sprite = audioOn ? on : off;
    }
}
