namespace Slingway.Framework.Privacy;

/// <summary>One configured view class and the union of the types it is configured for.</summary>
internal sealed class ConsentViewInfo(string consentViewType, ConsentType consentType)
{
    public readonly string consentViewType = consentViewType;
    public ConsentType consentType = consentType;
}
