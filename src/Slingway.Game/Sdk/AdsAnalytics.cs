/*
 * Turns a rewarded-video type and its stage into an event name for Ostrel.SendEvent; both rewarded
 * senders share one name table, so a started event and its completed event differ only in the
 * stage word.
 */
namespace Slingway.Game.Sdk;

/// <summary>Rewarded-video starts and completions, and new cars, as analytics events.</summary>
public static class AdsAnalytics
{
    /// <summary>
    /// Null means the type has no event here, and callers must then send nothing. UpgradeEngine
    /// with completed true gives "rewarded_completed_engine".
    /// </summary>
    public static string? RewardedEventName(VideoAdEnum type, bool completed)
    {
        string? format = type switch
        {
            VideoAdEnum.TryCar => "rewarded_{0}_unlock_car",
            VideoAdEnum.UpgradeEngine => "rewarded_{0}_engine",
            VideoAdEnum.UpgradeBoost => "rewarded_{0}_boost",
            VideoAdEnum.UpgradeBonus => "rewarded_{0}_bonus",
            VideoAdEnum.RewardMultiplier => "rewarded_{0}_continue",
            VideoAdEnum.InstantBoost => "rewarded_{0}_instant_boost",
            // A car bought with a video has its own event when it unlocks.
            _ => null,
        };
        return format is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, completed ? "completed" : "started");
    }

    public static void SendRewardedVideoStartedEvent(VideoAdEnum type)
    {
        if (RewardedEventName(type, false) is { } name) Ostrel.SendEvent(name);
    }

    public static void SendRewardedVideoCompletedEvent(VideoAdEnum type)
    {
        if (RewardedEventName(type, true) is { } name) Ostrel.SendEvent(name);
    }

    /// <summary>
    /// The name is appended unchanged, so each distinct spelling becomes a separate event.
    /// </summary>
    public static void SendNewCarUnlockedEvent(string carName) => Ostrel.SendEvent("new_car_unlocked_" + carName);
}
