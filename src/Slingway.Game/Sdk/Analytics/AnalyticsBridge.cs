using Slingway.Engine;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The static bridge to the analytics service registered in <see cref="Registry"/> (the composition root registers
/// one; without it every call does nothing). In the alternative-services mode nothing is sent, except the
/// app-instance id request.
/// </summary>
public static class AnalyticsBridge
{
    private static State S => Registry.GetOrCreate(static () => new State());

    private static IAnalyticsPlugin? Plugin => Registry.Get<IAnalyticsPlugin>();

    /// <summary>The device has only the alternative store's services; set by the SDK start-up.</summary>
    public static bool AltServicesOnly
    {
        get => S.AltServicesOnly;
        set => S.AltServicesOnly = value;
    }

    public static void LogEvent(string name) => LogEvent(name, null);

    /// <summary>
    /// Sends one event. Parameters of kinds the service takes (text, bool, int, long, float, double) are kept;
    /// missing values and other kinds are left out by the service.
    /// </summary>
    public static void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (string.IsNullOrEmpty(name) || AltServicesOnly) return;
        Plugin?.LogEvent(name, parameters);
    }

    /// <summary>Sends <paramref name="name"/> the first time ever it is asked for (stored "event_" + name + "_tracked").</summary>
    public static void LogEventOnce(string name)
    {
        if (string.IsNullOrEmpty(name) || AltServicesOnly) return;
        var tracked = new UserDataInt("event_" + name + "_tracked", 0);
        if (tracked.Value != 0) return;
        tracked.Value = 1;
        LogEvent(name);
    }

    public static void SetProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name) || AltServicesOnly) return;
        Plugin?.SetUserProperty(name, value ?? string.Empty);
    }

    public static void SetConsent(bool granted)
    {
        if (AltServicesOnly) return;
        Plugin?.SetConsent(granted);
    }

    public static void RequestAppInstanceId() => Plugin?.RequestAppInstanceId();

    public static string GetAppInstanceId() => AnalyticsManager.AppInstanceId;

    /// <summary>Push registration is automatic in this build.</summary>
    public static void ManualRegisterNotification()
    {
    }

    private sealed class State
    {
        public bool AltServicesOnly;
    }
}
