/*
 * Tweens its object's uniform scale to the curve's value at the slingshot level on Awake, on each
 * upgrade change and on TAP_TO_PLAY, and to 1 on GAMEPLAY. Every path ends in AnimateTo, which
 * replaces the running tween, so the latest request wins.
 */
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Tweening;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>Zooms its own object by the slingshot's upgrade level while aiming, and back to 1 during the flight.</summary>
public sealed class SlingshotCamScaller : Component
{
    /// <summary>Slingshot upgrade level → uniform scale.</summary>
    public AnimationCurve scalePerLevel = AnimationCurve.Constant(0, 10, 1);
    /// <summary>
    /// Seconds per zoom; zero, a negative value or NaN sets the scale at once.
    /// </summary>
    public float duration = 1f;

    private Upgradable? sling;
    private GameController? controller;
    private Tween tween;

    protected override void Awake()
    {
        sling = UpgradablesConfig.Get(UpgradableType.SlingShot);
        if (sling is not null) sling.OnUpgradableChanged += ToLevel;
        controller = GameController.Instance;
        if (controller is not null) controller.OnGameStateChangedEvent += OnStateChanged;
        ToLevel();
    }

    protected override void OnDestroy()
    {
        tween.Kill();
        if (sling is not null) sling.OnUpgradableChanged -= ToLevel;
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnStateChanged;
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        if (state == GameState.TAP_TO_PLAY) ToLevel();
        else if (state == GameState.GAMEPLAY) AnimateTo(1f);
    }

    /// <summary>
    /// Without a slingshot upgradable the curve is read at level 0.
    /// </summary>
    private void ToLevel() => AnimateTo(scalePerLevel.Evaluate(sling?.Level ?? 0));

    private void AnimateTo(float scale)
    {
        tween.Kill();
        // A curve value that is zero, negative or not finite would collapse or flip the object, so
        // it becomes 1.
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        if (!(duration > 0f)) { Transform.LocalScale = new System.Numerics.Vector3(scale); return; }
        tween = Transform.TweenScale(scale, duration).SetEase(Ease.InOutSine);
    }
}
