/*
 * Draws one progress bar marker by swapping its icon's sprite and tweening colour and scale.
 * LevelProgressBar calls Show for the resting look on a redraw, then PlayWin or PlayLose on the
 * played chunk's marker. No reached flag is kept: IsAchieved reads the icon's sprite back.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Audio;

namespace Slingway.Game.UI.Hud;

/// <summary>One checkpoint marker on the level progress bar: reached or not, and a flash when its chunk is won or lost.</summary>
public sealed class ProgressChunk : Component
{
    public UiParticleSystem? winParticles;
    public Image? icon;
    public Color winColor = new(1f, 0.85f, 0.2f);
    public Color looseColor = new(0.95f, 0.3f, 0.3f);
    public Color normalColor = Color.White;
    public float colorDuration = 0.6f;
    public string winSound = GameSoundNames.ChunkCompleted;
    public Sprite? achieved;
    public Sprite? notAchieved;

    /// <summary>
    /// The latest flash, win or lose; killed before the icon is written again, so an old tween
    /// can't overwrite the new colour.
    /// </summary>
    private Tween animation;

    /// <summary>Whether the marker shows its chunk as reached.</summary>
    public bool IsAchieved => icon is not null && achieved is not null && ReferenceEquals(icon.Sprite, achieved);

    public void Show(bool reached)
    {
        animation.Kill();
        // PlayWin doubles the scale, so a flash cut short would leave the marker enlarged.
        Transform.LocalScale = Vector3.One;
        if (icon is null) return;
        icon.Sprite = reached ? achieved : notAchieved;
        icon.Color = normalColor;
    }

    public void PlayWin()
    {
        GameSounds.Play(winSound);
        VibrationsController.PlayWin();
        winParticles?.Emit(14);
        animation.Kill();
        // Sound, vibration and particles need no icon; only the flash does.
        if (icon is null) return;
        icon.Sprite = achieved;
        icon.Color = winColor;
        Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var s = Engine.Tweens.Sequence().SetUpdate(true).SetLink(GameObject);
        s.Append(icon.TweenColor(normalColor, colorDuration));
        // Joined, not appended: colour and scale run together, so the flash takes 0.6 s by
        // default, not 1.2 s.
        s.Join(Transform.TweenScale(Vector3.One, colorDuration).SetEase(Ease.OutBack));
        animation = s;
    }

    public void PlayLose()
    {
        animation.Kill();
        if (icon is null) return;
        icon.Sprite = notAchieved;
        icon.Color = looseColor;
        // Only the colour fades back; the notAchieved sprite stays.
        animation = icon.TweenColor(normalColor, colorDuration).SetUpdate(true);
    }
}
