/*
 * Consent answers, persisted as integers in the preferences, so renumbering would change stored
 * answers.
 */
namespace Slingway.Framework.Privacy;

public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
