/*
 * Pays rewardValue into LEVEL_COINS when the trigger's onCompletedStarted fires, and tints the
 * label. SetReward supplies the amount, and rewardPicked blocks further payments until
 * ResetElement clears it.
 */
using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>A bonus hoop on a ramp: the car going through it pays its coins once per level run.</summary>
public sealed class BonusBasketRamp : Component, ILevelElement
{
    public const string CoinSprite = "<sprite=0>";

    public BonusMetaTrigger? trigger;
    public Text? reward;
    public Color Idle = Color.White;
    public Color Completed = Color.Green;

    private Tween colour;

    public int rewardValue { get; private set; }
    public bool rewardPicked { get; private set; }

    /// <summary>Shows the reward as it will count: in the run's coin multiplier.</summary>
    public void SetReward(int value)
    {
        rewardValue = value;
        // Only the label includes the multiplier: 10 at a multiplier of 2 reads 20, while
        // rewardValue stays 10 and Pick adds that plain value.
        if (reward is not null)
            reward.Value = (value * LevelStatistics.CoinsMultiplier).ToString(CultureInfo.InvariantCulture) + CoinSprite;
    }

    public void InitElement(LevelBase level)
    {
        if (trigger is not null) trigger.onCompletedStarted += Pick;
    }

    private void Pick()
    {
        if (rewardPicked) return;
        rewardPicked = true;
        if (reward is not null) colour = reward.TweenColor(Completed, 1f).SetLink(GameObject);
        Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount += rewardValue;
    }

    public void ResetElement()
    {
        // The tween has to stop before the colour is set, or it would go on tinting the label
        // towards Completed.
        colour.Kill();
        if (reward is not null) reward.Color = Idle;
        rewardPicked = false;
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }

    protected override void OnDestroy()
    {
        if (trigger is not null) trigger.onCompletedStarted -= Pick;
    }
}
