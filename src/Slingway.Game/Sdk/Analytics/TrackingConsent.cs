using Slingway.Framework.Privacy;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>The player's Analytics consent as the trackers' data needs it (when the trackers start is the facade's).</summary>
public static class TrackingConsent
{
    public static ConsentStatus AnalyticsStatus =>
        FrameworkCore.GetService<IConsentService>()?.GetConsentStatus(ConsentType.Analytics) ?? ConsentStatus.Unknown;

    public static bool AnalyticsGranted => AnalyticsStatus == ConsentStatus.Granted;
}
