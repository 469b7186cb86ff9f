/*
 * Sets the contract of a consent store: wait until ready, read or write by type, then save.
 */
namespace Slingway.Framework.Privacy;

/// <summary>Where consent statuses are kept.</summary>
public interface IConsentStatusData
{
    Task WaitForInitialization();

    ConsentStatus GetConsentStatus(ConsentType type);

    void SetConsentStatus(ConsentType type, ConsentStatus status);

    Task<bool> SaveConsentStatuses();
}
