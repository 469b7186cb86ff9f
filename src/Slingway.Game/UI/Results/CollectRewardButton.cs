using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Results;

/// <summary>
/// Pays the run's reward × <see cref="rewardMultiplier"/>, after a rewarded video when <see cref="isRewardedVideo"/>.
/// Every collect button turns non-interactable from any button's <see cref="OnCollectStarted"/> until
/// <see cref="OnCollectEnded"/>; every path through a collect raises the end, so no button is left disabled.
/// </summary>
public class CollectRewardButton : Component
{
    public Text? reward;
    /// <summary>Optional: "{multiplier} x {reward}" with the coin icon.</summary>
    public Text? multiplier;
    public bool isRewardedVideo;
    public VideoAdEnum videoAd = VideoAdEnum.RewardMultiplier;
    /// <summary>Candidates drawn from on every enabling; empty keeps <see cref="rewardMultiplier"/>.</summary>
    public List<int> rewardMultipliers = new();
    public int rewardMultiplier = 2;
    public Button? button;

    /// <summary>Raised after paying; content binds the next step to it.</summary>
    public UiEvent OnRewardCollected { get; } = new();

    private Action? started, ended, videoSucceeded, videoFailed;
    private Random? random;

    /// <summary>Raised by any collect button when it starts collecting.</summary>
    public static event Action? OnCollectStarted
    {
        add => Shared.Started += value;
        remove => Shared.Started -= value;
    }

    /// <summary>Raised by any collect button when its collect ended, paid or not.</summary>
    public static event Action? OnCollectEnded
    {
        add => Shared.Ended += value;
        remove => Shared.Ended -= value;
    }

    /// <summary>True between a collect's start and its end.</summary>
    public static bool IsCollecting => Shared.Collecting;

    /// <summary>The reward this button pays now.</summary>
    public int RewardAmount => LevelStatistics.Reward * rewardMultiplier;

    /// <summary>Without a video always; with one, when the placement's video is ready.</summary>
    public bool CanCollect => !isRewardedVideo || AdsConfig.Instance.IsVideoReady(videoAd);

    /// <summary>Random draws for the multiplier; tests and pictures seed it.</summary>
    public Random Random
    {
        get => random ??= new Random();
        set => random = value;
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        started = () => SetInteractable(false);
        ended = () => SetInteractable(true);
        videoSucceeded = VideoSucceeded;
        videoFailed = VideoFailed;
        Shared.Started += started;
        Shared.Ended += ended;
    }

    protected override void OnDestroy()
    {
        Shared.Started -= started;
        Shared.Ended -= ended;
    }

    protected override void OnEnable() => EnableButton();

    /// <summary>The base enabling: redraw, interactable, and a multiplier drawn from the candidates.</summary>
    protected void EnableButton()
    {
        SetInteractable(true);
        if (rewardMultipliers.Count > 0) rewardMultiplier = rewardMultipliers[Random.Next(rewardMultipliers.Count)];
        Redraw();
    }

    public virtual void Redraw()
    {
        int baseReward = LevelStatistics.Reward;
        if (reward is not null) reward.Value = (baseReward * rewardMultiplier) + ResultsText.Coin;
        if (multiplier is not null) multiplier.Value = $"{rewardMultiplier} x {baseReward}{ResultsText.Coin}";
    }

    /// <summary>Starts collecting: at once without a video, else after the placement's video succeeded.</summary>
    public void Collect()
    {
        UIButton.ButtonClickedEvent(UIButton.DefaultSound);
        RaiseStarted();
        if (isRewardedVideo) AdsConfig.Instance.ShowVideoAd(videoAd, null, videoSucceeded, videoFailed);
        else Pay();
    }

    /// <summary>Pays, ends the collect for every button, then the collected step.</summary>
    protected void Pay()
    {
        LevelStatistics.ConsumeReward(PayPosition, rewardMultiplier);
        RaiseEnded();
        RewardCollected();
    }

    /// <summary>Where the coins take off: the button's centre in canvas world space.</summary>
    protected Vector3 PayPosition => Center(button is not null ? button.GetComponent<RectTransform>() : GetComponent<RectTransform>());

    /// <summary>What follows a payment; by default <see cref="OnRewardCollected"/>.</summary>
    protected virtual void RewardCollected() => OnRewardCollected.Invoke();

    private void VideoSucceeded()
    {
        RewardEvents.RewardMultiplierByAd();
        Pay();
    }

    protected virtual void VideoFailed() => RaiseEnded();

    protected static void RaiseStarted()
    {
        var s = Shared;
        s.Collecting = true;
        s.Started?.Invoke();
    }

    protected static void RaiseEnded()
    {
        var s = Shared;
        s.Collecting = false;
        s.Ended?.Invoke();
    }

    private void SetInteractable(bool value)
    {
        if (button is not null) button.Interactable = value;
    }

    internal static Vector3 Center(RectTransform? rect)
    {
        if (rect is null) return Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    private static Events Shared => Registry.GetOrCreate(() => new Events());

    private sealed class Events
    {
        public Action? Started, Ended;
        public bool Collecting;
    }
}
