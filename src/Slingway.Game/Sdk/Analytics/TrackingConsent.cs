using Slingway.Engine;
using Slingway.Framework.Privacy;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The player's Analytics consent as the trackers need it. By default the trackers (attribution, campaign
/// tracker) start only once Analytics is Granted; <see cref="StartBeforeAnswer"/> allows the older order, where
/// they also start while the player has not answered yet (never when Denied). The facade applies it.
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

    private sealed class Settings
    {
        public bool StartBeforeAnswer;
    }
}
