namespace Slingway.Framework.Privacy;

/// <summary>The platform answers for the advertising identifier itself: nothing is shown, the statuses come back unchanged.</summary>
public sealed class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<(ConsentType Type, ConsentStatus Status)> statuses) =>
        Task.FromResult(new ConsentViewResult(statuses.ToArray()));
}
