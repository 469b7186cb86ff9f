using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The run's bonus and coins counting up from 0 over <see cref="animationDuration"/> when the results show.
/// </summary>
/// <remarks>
/// The labels' texts are made when the count starts, in at most <see cref="MaxSteps"/> steps per label, so the count
/// allocates nothing per frame; with fewer coins than steps every whole number is shown.
/// </remarks>
public sealed class LevelStatisticsView : Component
{
    public const int MaxSteps = 120;

    public Text? bonus;
    public Text? coins;
    public float animationDuration = 2f;
    public string updateSound = GameSoundNames.DialTick;

    private bool isAnimating;
    private float timeCounter;
    private float progress;
    private int bonusGained;
    private int levelCoins;
    private string bonusCaption = "", coinsCaption = "";
    private string[] bonusTexts = [], coinsTexts = [];

    public bool IsAnimating => isAnimating;
    public float Progress => progress;
    public int BonusGained => bonusGained;
    public int LevelCoins => levelCoins;

    protected override void OnEnable()
    {
        isAnimating = true;
        timeCounter = 0f;
        progress = 0f;
        int income = WorldsConfigs.Instance.CurrentWorld.IncomeMultiplier;
        bonusGained = income * LevelStatistics.BonusReward;
        levelCoins = income * LevelStatistics.LevelCoins;
        bonusCaption = ResultsText.Localized("bonus", "Bonus");
        coinsCaption = ResultsText.Localized("coins", "Coins");
        bonusTexts = Steps(bonusCaption, bonusGained);
        coinsTexts = Steps(coinsCaption, levelCoins);
        Show();
    }

    protected override void Update()
    {
        if (!isAnimating) return;
        if (!string.IsNullOrEmpty(updateSound)) GameSounds.Play(updateSound);
        timeCounter += Engine.Time.UnscaledDeltaTime;
        progress = animationDuration > 0f ? timeCounter / animationDuration : 1f;
        if (timeCounter > animationDuration || !(progress < 1f))
        {
            progress = 1f;
            isAnimating = false;
        }
        Show();
    }

    /// <summary>The bonus shown at the current progress.</summary>
    public int ShownBonus => Shown(bonusGained);
    public int ShownCoins => Shown(levelCoins);

    private int Shown(int total) => (int)MathF.Round(progress * total, MidpointRounding.ToEven);

    private void Show()
    {
        if (bonus is not null) bonus.Value = bonusTexts[Step(bonusTexts.Length - 1)];
        if (coins is not null) coins.Value = coinsTexts[Step(coinsTexts.Length - 1)];
    }

    private int Step(int steps) => (int)MathF.Round(progress * steps, MidpointRounding.ToEven);

    /// <summary>"{caption} {value} coin" for the values the count passes, 0 and the total included.</summary>
    private static string[] Steps(string caption, int total)
    {
        int steps = Math.Clamp(Math.Abs(total), 1, MaxSteps);
        var texts = new string[steps + 1];
        for (int k = 0; k <= steps; k++)
        {
            int value = (int)MathF.Round(k / (float)steps * total, MidpointRounding.ToEven);
            texts[k] = caption + " " + value.ToString(CultureInfo.InvariantCulture) + " " + ResultsText.Coin;
        }
        return texts;
    }
}
