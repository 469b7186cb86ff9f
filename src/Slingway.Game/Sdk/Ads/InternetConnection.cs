using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;
using Slingway.Framework.Utility;

namespace Slingway.Game.Sdk.Ads;

/// <summary>The connectivity probe's address and how long it may take; both settings.</summary>
public sealed record InternetConnectionSettings
{
    public const string DefaultAddress = "https://www.example.com/";

    public string Address { get; init; } = DefaultAddress;

    public double TimeoutSeconds { get; init; } = 5;

    public static InternetConnectionSettings Current => Registry.Get<InternetConnectionSettings>() ?? new InternetConnectionSettings();
}

/// <summary>
/// A connectivity probe: one GET to the configured address with a time-out of its own. The routines are run by
/// the caller; a request that does not finish in time reports no connection.
/// </summary>
public static class InternetConnection
{
    public static IEnumerator CheckInternetConnection(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        WebRequest? finished = null;
        yield return CheckInternetConnection(request => finished = request);
        onComplete(finished is { Error: null, HasResponse: true });
    }

    public static IEnumerator CheckInternetConnection(Action<WebRequest> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var settings = InternetConnectionSettings.Current;
        var request = new WebRequest(settings.Address)
        {
            Method = "GET",
            Timeout = (int)Math.Clamp(settings.TimeoutSeconds * 1000, 1, int.MaxValue),
        };
        request.Send();
        var task = request.Completion;
        yield return new WaitUntil(() => task.IsCompleted);
        onComplete(request);
    }
}
