/*
 * Shows LevelStatistics' coin multiplier while enabled: it reads the current value on enabling,
 * then follows the change event, and each path ends in Apply.
 */
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;

namespace Slingway.Game.UI.Hud;

/// <summary>The badge of the run's coin multiplier: visible only above 1, "x 1.5" with the coin after it.</summary>
public sealed class CoinsMultiplierView : Component
{
    public const string Format = "x {0} <sprite=0>";

    public CanvasGroup? canvasGroup;
    public Text? multiplier;

    private Action<float>? changed;
    private float shown = float.NaN;

    protected override void OnEnable()
    {
        changed ??= Apply;
        LevelStatistics.CoinsMultiplierChanged += changed;
        Apply(LevelStatistics.GetCoinsMultipier());
    }

    /// <summary>
    /// HudView adds this component before giving it its label and group, so the first Apply may
    /// find neither; this one fills them in.
    /// </summary>
    protected override void Start() => Apply(LevelStatistics.GetCoinsMultipier());

    protected override void OnDisable()
    {
        if (changed is not null) LevelStatistics.CoinsMultiplierChanged -= changed;
    }

    public void Apply(float value)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = value > 1f ? 1f : 0f;
        if (multiplier is null || value.Equals(shown)) return;
        // shown starts as NaN, and an ordering comparison with NaN is false, so the first text
        // never punches; 1.5 to 2 does, 2 to 1 doesn't.
        bool rose = value > shown && value > 1f;
        shown = value;
        multiplier.Value = string.Format(CultureInfo.InvariantCulture, Format, value);
        // A rise is worth a glance: the badge jumps a little.
        if (rose && IsActiveAndEnabled)
        {
            Transform.KillTweens(complete: true);
            Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.35f, 6).SetUpdate(true);
        }
    }
}
