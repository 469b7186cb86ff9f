using Slingway.Framework.Utility;

namespace Slingway.Framework.Privacy;

/// <summary>Consent views per type, the management view and the status store (configuration key "consent").</summary>
public class ConsentConfigNode : ConfigNode
{
    public const string NodeKey = "consent";
    public const string DefaultFileName = "Consent Config Node";

    /// <summary>Null when the configuration has no list at all, which the service reports.</summary>
    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;
    public string consentManagementViewTypeName = string.Empty;
    public string consentStatusDataTypeName = string.Empty;

    public override string Key => NodeKey;
}
