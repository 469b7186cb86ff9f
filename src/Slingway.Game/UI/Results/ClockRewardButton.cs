using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The multiplier dial: sectors built from the remote multipliers, a needle sweeping there and back across them, and
/// a tap that stops it; the sector under the needle sets the multiplier, paid after a rewarded video when ads are on.
/// </summary>
/// <remarks>
/// <para>Sweeping → stopped (tap) → paying (video) → collected (the reward panel hides), or back to sweeping when the
/// video fails. A tap that finds no sector under the needle pays the plain reward at once, so a collect always ends.</para>
/// <para>The needle runs in this component's Update on unscaled time and allocates nothing while it sweeps. Its
/// turn about z is −360° × (<see cref="boundsOffset"/> + sweep), its pivot turned 45° like the sectors' zero.</para>
/// </remarks>
public sealed class ClockRewardButton : CollectRewardButton
{
    /// <summary>Used when the authored offset leaves no room for sectors.</summary>
    public const float DefaultBoundsOffset = 0.25f;

    public ClockRewardArea? origin;
    public Transform? areaContainer;
    public Text? get;
    public Text? normalReward, maxReward;
    public Transform? indicator;
    public UiAnimation? rewardContent;
    public AnimationCurve areaSize = AnimationCurve.Constant(0f, 1f, 1f);
    /// <summary>Fraction of a turn left free before the first and after the last sector; below 0.5.</summary>
    public float boundsOffset = 1.2f;
    public CanvasGroup? canvasGroup;
    public Transform? normalRewardButton;
    public Gradient areasGradient = new();
    public float clock_reward_bottom_time = ClockSettings.DefaultBottomTime;
    public float clock_reward_upper_time = ClockSettings.DefaultUpperTime;
    public bool hide_clock_for_first_chunk = true;
    public readonly List<ClockRewardArea> areas = new();
    public float animDuration;
    public bool isReady;

    private bool needleRunning;
    private float needleTime;
    private Action? rewardHidden;
    private Action? remoteReady;
    private bool waitingForRemote;

    /// <summary>Whether the dial is shown for this run (not the first chunk of the game, sectors built).</summary>
    public bool IsDialShown { get; private set; }

    public bool IsNeedleRunning => needleRunning;

    /// <summary>The needle's sweep so far, 0 at the first bound and 1 at the last.</summary>
    public float NeedleFraction { get; private set; }

    /// <summary>The sector the last tap stopped on; null when it found none.</summary>
    public ClockRewardArea? StoppedOn { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        rewardHidden = RewardHidden;
        // The dial builds from the reader's values (the defaults until a fetch succeeds) when it is first shown, or
        // when its builder asks; it is built again once the server's values are in.
        if (RemoteConfig.IsReady) return;
        waitingForRemote = true;
        remoteReady = () =>
        {
            waitingForRemote = false;
            RemoteConfig.RemoteConfigReady -= remoteReady;
            if (isReady) Rebuild();
        };
        RemoteConfig.RemoteConfigReady += remoteReady;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (waitingForRemote && remoteReady is not null) RemoteConfig.RemoteConfigReady -= remoteReady;
        waitingForRemote = false;
    }

    /// <summary>Reads the remote values and builds the sectors once.</summary>
    public void SetUp()
    {
        if (isReady) return;
        var settings = ClockSettings.ReadRemote();
        clock_reward_bottom_time = settings.BottomTime;
        clock_reward_upper_time = settings.UpperTime;
        hide_clock_for_first_chunk = settings.HideForFirstChunk;
        BuildAreas(settings.Multipliers);
    }

    private void Rebuild()
    {
        foreach (var a in areas) a.GameObject.Destroy();
        areas.Clear();
        isReady = false;
        SetUp();
        if (IsEnabledInHierarchy) Show();
    }

    private bool IsEnabledInHierarchy => IsActiveAndEnabled;

    private void BuildAreas(IReadOnlyList<int> multipliers)
    {
        if (origin is null || areaContainer is null || multipliers.Count == 0)
        {
            EngineLog.Warning($"Dial '{Name}' has no sector template or container; the plain collect pays instead");
            return;
        }
        float b = boundsOffset;
        if (!(b >= 0f && b < 0.5f))
        {
            EngineLog.Warning($"Dial '{Name}': boundsOffset {b} leaves no room for sectors (needs 0 to below 0.5); using {DefaultBoundsOffset}");
            b = boundsOffset = DefaultBoundsOffset;
        }
        int k = multipliers.Count;
        Span<float> sizes = stackalloc float[k];
        float total = 0f;
        for (int i = 0; i < k; i++)
        {
            float s = areaSize.Evaluate(i / (float)k);
            sizes[i] = s > 0f && float.IsFinite(s) ? s : 0f;
            total += sizes[i];
        }
        if (!(total > 0f))
        {
            for (int i = 0; i < k; i++) sizes[i] = 1f;
            total = k;
        }
        var template = origin.GetComponent<RectTransform>();
        origin.GameObject.SetActive(true);
        float start = 0f;
        for (int i = 0; i < k; i++)
        {
            float w = (1f - 2f * b) * sizes[i] / total;
            var copy = Engine.Instantiate(origin.GameObject, areaContainer);
            copy.Name = $"Area x{multipliers[i]}";
            // Drawn in the template's place, under whatever the container draws after it (the needle).
            copy.Transform.SetSiblingIndex(origin.Transform.GetSiblingIndex() + 1 + i);
            var area = copy.GetComponent<ClockRewardArea>()!;
            // A copied image keeps its sprite.
            if (area.fill is not null && origin.fill is not null) area.fill.Sprite = origin.fill.Sprite;
            if (template is not null && copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.Pivot = template.Pivot;
                rect.SizeDelta = template.SizeDelta;
                rect.AnchorMin = template.AnchorMin;
                rect.AnchorMax = template.AnchorMax;
                rect.AnchoredPosition3D = template.AnchoredPosition3D;
                rect.Transform.LocalScale = template.Transform.LocalScale;
            }
            area.Init(start + b, w, multipliers[i], areasGradient.Evaluate(i / (float)k), i == k - 1 ? 2f : 1f);
            areas.Add(area);
            start += w;
        }
        origin.GameObject.SetActive(false);
        isReady = true;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => needleRunning = false;

    private void Show()
    {
        SetUp();
        var worlds = WorldsConfigs.Instance;
        int chunk = PlayedChunk();
        bool firstChunk = hide_clock_for_first_chunk && worlds.CurrentWorldIndex == 0 && chunk <= 0;
        if (!isReady || firstChunk) HideDial();
        else ShowDial();
        EnableButton();
        int baseReward = LevelStatistics.Reward;
        if (normalReward is not null) normalReward.Value = baseReward + ResultsText.Coin;
        if (maxReward is not null) maxReward.Value = (areas.Count > 0 ? baseReward * areas[^1].Multiplier : baseReward) + ResultsText.Coin;
    }

    /// <summary>The chunk the run was on: a win has already stored the next one as current.</summary>
    private static int PlayedChunk()
    {
        var chunks = LevelChunksController.Instance;
        if (chunks is null) return 0;
        var list = chunks.Chunks;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], LevelChunk.CurrentChunk)) return i;
        return chunks.CurrentChunkIndex;
    }

    private void HideDial()
    {
        IsDialShown = false;
        needleRunning = false;
        rewardContent?.HideNow();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        if (normalRewardButton is not null) normalRewardButton.LocalScale = new Vector3(2f, 2f, 1f);
    }

    private void ShowDial()
    {
        IsDialShown = true;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
        if (normalRewardButton is not null) normalRewardButton.LocalScale = Vector3.One;
        StartNeedle();
        isRewardedVideo = AdsConfig.Instance.AdsEnabled;
        if (get is not null)
            get.Value = isRewardedVideo ? ResultsText.Coin + " " + ResultsText.Localized("get", "Get") : ResultsText.Localized("free", "Free");
    }

    /// <summary>Starts a new there-and-back sweep from the first bound with a fresh sweep time.</summary>
    public void StartNeedle()
    {
        float lo = clock_reward_bottom_time, hi = clock_reward_upper_time;
        animDuration = lo + (float)Random.NextDouble() * (hi - lo);
        if (!(animDuration > 0f)) animDuration = ClockSettings.DefaultBottomTime;
        needleTime = 0f;
        needleRunning = true;
        SetNeedle(0f);
    }

    protected override void Update()
    {
        if (!needleRunning) return;
        needleTime += Engine.Time.UnscaledDeltaTime;
        float d = animDuration;
        if (needleTime >= 2f * d)
        {
            // One there-and-back is done: the next sweep draws a new time.
            StartNeedle();
            return;
        }
        float u = needleTime / d;
        SetNeedle(Easing.Evaluate(Ease.InSine, u <= 1f ? u : 2f - u));
    }

    private void SetNeedle(float fraction)
    {
        NeedleFraction = fraction;
        if (indicator is null) return;
        float b = Math.Clamp(boundsOffset, 0f, 0.5f);
        indicator.LocalEulerAngles = new Vector3(0f, 0f, -360f * b - 360f * (1f - 2f * b) * fraction);
    }

    /// <summary>Puts the needle at <paramref name="fraction"/> of its sweep and stops it there (pictures, tests).</summary>
    public void HoldNeedle(float fraction)
    {
        needleRunning = false;
        SetNeedle(Math.Clamp(fraction, 0f, 1f));
    }

    /// <summary>The tap on the dial.</summary>
    public void Clicked()
    {
        if (!CanCollect)
        {
            AdsConfig.Instance.ShowVideoNotAvailableInfo();
            return;
        }
        if (!isReady || !IsDialShown || IsCollecting) return;
        RaiseStarted();
        needleRunning = false;
        RewardSounds.DialStopped();
        StoppedOn = null;
        foreach (var area in areas)
        {
            if (StoppedOn is null && indicator is not null && IsIn(area))
            {
                StoppedOn = area;
                rewardMultiplier = area.Multiplier;
                Redraw();
                area.PlayWin(WinShown);
            }
            else area.PlayLose();
        }
        if (StoppedOn is not null) return;
        // No sector under the needle: the plain reward, at once, so the collect always ends.
        EngineLog.Info($"Dial '{Name}' stopped outside every sector at {NeedleFraction:0.###} of its sweep; paying the plain reward");
        isRewardedVideo = false;
        rewardMultiplier = 1;
        Pay();
    }

    private bool IsIn(ClockRewardArea area)
    {
        float a = area.RelativeAngle(indicator!);
        if (area.InRange(a)) return true;
        // The sweep ends exactly on the last sector's edge: that edge belongs to it.
        return ReferenceEquals(area, areas[^1]) && MathF.Abs(ClockRewardArea.Wrap(a) - area.localEndRot) < 0.05f;
    }

    private void WinShown()
    {
        rewardContent?.ShowNow();
        isRewardedVideo = AdsConfig.Instance.AdsEnabled;
        Collect();
    }

    protected override void VideoFailed()
    {
        rewardContent?.HideNow();
        StartNeedle();
        base.VideoFailed();
    }

    protected override void RewardCollected()
    {
        if (rewardContent is null || !rewardContent.IsShowed)
        {
            base.RewardCollected();
            return;
        }
        rewardContent.OnHide.AddListener(rewardHidden!);
        rewardContent.Hide();
    }

    private void RewardHidden()
    {
        rewardContent?.OnHide.RemoveListener(rewardHidden!);
        base.RewardCollected();
    }
}
