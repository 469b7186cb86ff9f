/*
 * Test doubles for the consent service and the attribution provider, both driven by hand.
 * FakeConsent keeps one status per type, and FakeAttribution records the calls it receives as text
 * and delivers conversion data on demand.
 */
using Slingway.Framework.Privacy;

namespace Slingway.Game.Tests.Sdk.Ads;

/// <summary>Consent statuses set by the test; a change is announced like the real service does.</summary>
internal sealed class FakeConsent : IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = [];

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>
    /// A type that was never set yields the default ConsentStatus, not an exception.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType type) => statuses.GetValueOrDefault(type);

    /// <summary>
    /// Takes a combination of flags and stores the status for each listed type it contains. Unlike
    /// Answer it raises no event, so use Answer when listeners must react.
    /// </summary>
    public void SetConsentStatus(ConsentType types, ConsentStatus status)
    {
        foreach (ConsentType t in new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.AdvertisingIdentifier, ConsentType.Over16YearsOld })
            if ((types & t) != 0) statuses[t] = status;
    }

    /// <summary>Sets and announces, as a consent view's answer does.</summary>
    public void Answer(ConsentType type, ConsentStatus status)
    {
        statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType types) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();
}

internal sealed class FakeAttribution : Slingway.Game.Sdk.IAttributionProvider
{
    public List<string> Calls { get; } = [];
    public bool HasConversionData { get; set; }
    public event Action? ReceivedConversionData;
    public void SetConsent(bool hasConsent) => Calls.Add($"consent {hasConsent}");
    public void ChangeConsent(bool hasConsent) => Calls.Add($"change {hasConsent}");
    public void Initialize(string appId, string devKey) => Calls.Add($"init {appId} {devKey}");

    public void Deliver()
    {
        // The flag is set before the event is raised, so a handler that reads HasConversionData
        // sees true.
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }
}
