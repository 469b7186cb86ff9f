using Slingway.Engine;
using Slingway.Framework.Privacy;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// When the trackers (attribution, campaign tracker) may start. By default only once the player granted Analytics;
/// <see cref="StartBeforeAnswer"/> allows the older order, where they also start while the player has not answered
/// yet (never when Denied).
/// </summary>
public static class TrackingConsent
{
    private static Settings S => Registry.GetOrCreate(static () => new Settings());

    public static bool StartBeforeAnswer
    {
        get => S.StartBeforeAnswer;
        set => S.StartBeforeAnswer = value;
    }

    public static ConsentStatus AnalyticsStatus =>
        FrameworkCore.GetService<IConsentService>()?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown;

    public static bool AnalyticsGranted => AnalyticsStatus == ConsentStatus.Granted;

    public static bool MayStartTrackers(ConsentStatus analytics) =>
        analytics == ConsentStatus.Granted || (StartBeforeAnswer && analytics == ConsentStatus.Unknown);

    public static bool MayStartTrackers() => MayStartTrackers(AnalyticsStatus);

    private sealed class Settings
    {
        public bool StartBeforeAnswer;
    }
}
