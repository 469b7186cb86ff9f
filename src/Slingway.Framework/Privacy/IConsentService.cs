namespace Slingway.Framework.Privacy;

/// <summary>The player's consents per type: asked for through views, stored, and announced on change.</summary>
public interface IConsentService
{
    ConsentStatus GetConsentStatus(ConsentType type);

    /// <summary>Stores the status for every single type in the mask, without raising <see cref="ConsentStatusChanged"/>.</summary>
    void SetConsentStatus(ConsentType types, ConsentStatus status);

    Task<ConsentViewResult> AskForConsentAsync(ConsentType types);

    Task<ConsentViewResult> OpenConsentManagementAsync();

    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;
}
