using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Audio;

namespace Slingway.Game.UI.Results;

/// <summary>
/// One sector of the multiplier dial: a radial fill turned to where the sector starts and filled clockwise over its
/// width, with its "x N" label at its middle. The needle is in the sector when, seen in the sector's frame, it has
/// turned clockwise from the start by less than the width.
/// </summary>
public sealed class ClockRewardArea : Component
{
    public Text? multiplier;
    public Transform? multiplierContainer;
    public Image? fill;
    public UiParticleSystem? winParticles;
    public Color winColor = new(1f, 0.97f, 0.55f);
    public Color looseColor = new(0.35f, 0.35f, 0.4f);
    public string winSound = GameSoundNames.RewardedVideoGame;

    private int multiplierValue;
    private Tween labelTween, colorTween;

    /// <summary>Degrees the sector spans, negative: clockwise from its start.</summary>
    public float localEndRot;

    public int Multiplier => multiplierValue;

    /// <summary>The sector's fill colour when it is not animating.</summary>
    public Color BaseColor { get; private set; } = Color.White;

    /// <summary>
    /// Places the sector: <paramref name="start"/> and <paramref name="width"/> are fractions of a turn from the dial's
    /// zero, the fill covers <paramref name="width"/> × <paramref name="fillScale"/>.
    /// </summary>
    public void Init(float start, float width, int multiplierValue, Color color, float fillScale)
    {
        this.multiplierValue = multiplierValue;
        BaseColor = color;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f - 360f * start);
        localEndRot = -360f * width;
        if (multiplierContainer is not null) multiplierContainer.LocalEulerAngles = new Vector3(0f, 0f, -180f * width);
        if (fill is not null)
        {
            fill.FillAmount = width * fillScale;
            fill.Color = color;
        }
        if (multiplier is not null)
        {
            multiplier.Value = "x" + multiplierValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Upright whatever the sector's turn.
            multiplier.Transform.Rotation = Quaternion.Identity;
        }
    }

    /// <summary>Whether a needle turned <paramref name="relativeDegrees"/> in this sector's frame is inside it.</summary>
    public bool InRange(float relativeDegrees) => InRange(relativeDegrees, localEndRot);

    public static bool InRange(float relativeDegrees, float localEndRot) => Wrap(relativeDegrees) > localEndRot;

    /// <summary>The angle in (−360°, 0]; a hair past the start through rounding counts as the start.</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        if (a > 0f) a -= 360f;
        return a <= -360f + StartTolerance ? 0f : a;
    }

    private const float StartTolerance = 0.01f;

    /// <summary>The needle's turn about z seen from this sector, in degrees.</summary>
    public float RelativeAngle(Transform needle)
    {
        var rel = Quaternion.Inverse(Transform.Rotation) * needle.Rotation;
        return 2f * MathF.Atan2(rel.Z, rel.W) * (180f / MathF.PI);
    }

    public void PlayWin(Action? onComplete)
    {
        GameSounds.Play(winSound);
        Animate(2f, winColor, onComplete);
        if (winParticles is not null)
        {
            winParticles.Emit(24);
        }
    }

    public void PlayLose() => Animate(0f, looseColor, null);

    public bool IsAnimating => labelTween.IsActive() || colorTween.IsActive();

    private void Animate(float labelScale, Color color, Action? onComplete)
    {
        labelTween.Complete();
        colorTween.Complete();
        labelTween = default;
        colorTween = default;
        var tweens = Engine.Tweens;
        if (multiplier is not null)
        {
            var label = multiplier.Transform;
            label.LocalScale = Vector3.One;
            labelTween = tweens.To(label, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v,
                    new Vector3(labelScale, labelScale, 1f), 1f)
                .SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo).SetUpdate(true).SetLink(GameObject);
            if (onComplete is not null) labelTween.OnComplete(onComplete);
        }
        else if (onComplete is not null)
        {
            labelTween = tweens.DelayedCall(2f, onComplete, unscaled: true).SetLink(GameObject);
        }
        if (fill is not null)
        {
            fill.Color = color;
            colorTween = tweens.To(fill, static o => ((Image)o).Color, static (o, c) => ((Image)o).Color = c, BaseColor, 2f)
                .SetEase(Ease.OutSine).SetUpdate(true);
        }
    }
}
