namespace Slingway.Framework.Privacy;

/// <summary>Which view asks for one consent type, and whether it asks at start.</summary>
public class ConsentTypeViewConfiguration
{
    public ConsentType consentType;
    public string consentViewTypeName = string.Empty;
    public bool askForConsentAutomatically;
}
