namespace Slingway.Framework.Privacy;

/// <summary>Stored keys of consent statuses.</summary>
public static class ConsentKeys
{
    public const string Prefix = "consent_status_";

    /// <summary>"consent_status_" followed by the type's member name, e.g. "consent_status_PrivacyPolicy".</summary>
    public static string Of(ConsentType type) => Prefix + type;
}
