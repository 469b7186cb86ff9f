namespace Slingway.Framework.Privacy;

/// <summary>A way of asking the player for consents.</summary>
public interface IConsentView
{
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Asks about the given types, passed with their current statuses.</summary>
    Task<ConsentViewResult> Show(IReadOnlyList<(ConsentType Type, ConsentStatus Status)> statuses);
}
