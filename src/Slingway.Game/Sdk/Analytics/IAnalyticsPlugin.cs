namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The analytics service the bridge talks to. Called on the main thread; an implementation must not block it
/// (no I/O in these calls) and must keep <paramref name="parameters"/> as given, so the caller hands over a
/// dictionary it no longer changes.
/// </summary>
public interface IAnalyticsPlugin
{
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters);

    void SetUserProperty(string name, string value);

    void SetConsent(bool granted);

    /// <summary>Asks for the app-instance id; the answer comes later through <see cref="AnalyticsManager.AppInstanceIdReceived"/>.</summary>
    void RequestAppInstanceId();
}
