namespace Slingway.Game.Sdk.Ads.Simulation;

/// <summary>When a rewarded video's reward callback arrives, relative to its close callback.</summary>
public enum RewardCallbackOrder
{
    RewardThenClose,
    CloseThenReward,
}

/// <summary>
/// How the simulated ad network behaves. The defaults feel like a real network: loads take about a second, most
/// are filled, a few fail, loaded ads go stale after an hour and a rare one fails to play.
/// </summary>
public sealed record AdNetworkSettings
{
    public double MinLoadSeconds { get; init; } = 0.5;
    public double MaxLoadSeconds { get; init; } = 1.8;
    /// <summary>Share of the answered loads that bring an ad (the rest are "no fill").</summary>
    public double FillRate { get; init; } = 0.92;
    /// <summary>Share of the loads that fail with a network error before the fill decision.</summary>
    public double LoadErrorRate { get; init; } = 0.03;
    public double ExpirySeconds { get; init; } = 3600;
    public double PlayFailureRate { get; init; } = 0.01;
    public RewardCallbackOrder RewardOrder { get; init; } = RewardCallbackOrder.RewardThenClose;
    /// <summary>With <see cref="RewardCallbackOrder.CloseThenReward"/>, how long after the close the reward arrives.</summary>
    public double LateRewardSeconds { get; init; } = 0.3;
    public double InitializeSeconds { get; init; } = 0.3;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCountdownSeconds { get; init; } = 5;
    /// <summary>Length of a rewarded clip; the reward comes at its end.</summary>
    public double RewardedClipSeconds { get; init; } = 15;
    /// <summary>
    /// When not negative, a finished ad closes itself this many seconds after its close button appeared (runs
    /// without a person: scripted runs, tests); negative waits for the close button.
    /// </summary>
    public double AutoCloseSeconds { get; init; } = -1;
    public int BannerHeight { get; init; } = 50;
    public int? Seed { get; init; }

    /// <summary>A network that fills every load quickly and never fails, for pictures and scripted runs.</summary>
    public static AdNetworkSettings Reliable { get; } = new()
    {
        MinLoadSeconds = 0.1,
        MaxLoadSeconds = 0.1,
        FillRate = 1,
        LoadErrorRate = 0,
        PlayFailureRate = 0,
        InitializeSeconds = 0,
        Seed = 1,
    };

    /// <summary>Reads the settings from "key=value" text (the names of the properties, invariant numbers).</summary>
    public static AdNetworkSettings Parse(string? text, string source)
    {
        var settings = new AdNetworkSettings();
        if (string.IsNullOrWhiteSpace(text)) return settings;
        foreach (var raw in text.Split([',', ';', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            string key = eq < 0 ? raw : raw[..eq].Trim();
            string value = eq < 0 ? string.Empty : raw[(eq + 1)..].Trim();
            var next = Apply(settings, key, value);
            if (next is null)
                Framework.Logging.Log.WarningFormat("Ad network setting '{0}' from {1} is not understood; kept the default.", raw, source);
            else settings = next;
        }
        return settings;
    }

    private static AdNetworkSettings? Apply(AdNetworkSettings s, string key, string value)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        bool num = double.TryParse(value, System.Globalization.NumberStyles.Float, inv, out var d) && double.IsFinite(d);
        bool rate = num && d is >= 0 and <= 1;
        bool seconds = num && d >= 0;
        return key.ToLowerInvariant() switch
        {
            "minloadseconds" when seconds => s with { MinLoadSeconds = d },
            "maxloadseconds" when seconds => s with { MaxLoadSeconds = d },
            "fillrate" when rate => s with { FillRate = d },
            "loaderrorrate" when rate => s with { LoadErrorRate = d },
            "expiryseconds" when seconds => s with { ExpirySeconds = d },
            "playfailurerate" when rate => s with { PlayFailureRate = d },
            "lateRewardseconds" or "laterewardseconds" when seconds => s with { LateRewardSeconds = d },
            "interstitialcountdownseconds" when seconds => s with { InterstitialCountdownSeconds = d },
            "rewardedclipseconds" when num && d > 0 => s with { RewardedClipSeconds = d },
            "autocloseseconds" when num => s with { AutoCloseSeconds = d },
            "initializeseconds" when seconds => s with { InitializeSeconds = d },
            "seed" when int.TryParse(value, System.Globalization.NumberStyles.Integer, inv, out var seed) => s with { Seed = seed },
            "rewardorder" when Enum.TryParse<RewardCallbackOrder>(value, true, out var order) => s with { RewardOrder = order },
            _ => null,
        };
    }
}
