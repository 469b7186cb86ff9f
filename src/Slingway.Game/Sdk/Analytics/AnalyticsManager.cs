using Slingway.Engine;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>Keeps the analytics app-instance id the service reports asynchronously; empty until it arrived.</summary>
public sealed class AnalyticsManager
{
    public static AnalyticsManager Instance => Registry.GetOrCreate(() => new AnalyticsManager());

    public static string AppInstanceId => Registry.Get<AnalyticsManager>()?.appInstanceId ?? string.Empty;

    private string appInstanceId = string.Empty;

    /// <summary>Raised once the id is known.</summary>
    public event Action<string>? AppInstanceIdChanged;

    public void AppInstanceIdReceived(string? value)
    {
        appInstanceId = value ?? string.Empty;
        AppInstanceIdChanged?.Invoke(appInstanceId);
    }
}
