/*
 * Holds what PrivacyPolicyView passes to the popup; the field initialisers act as defaults, both
 * when no node is configured and when stored JSON leaves a field out.
 */
using Slingway.Framework.Utility;

namespace Slingway.Framework.Privacy;

/// <summary>Texts, addresses and behaviour of the privacy-policy popup (configuration key "core.default_pp_screen").</summary>
public class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string NodeKey = "core.default_pp_screen";
    public const string DefaultFileName = "Privacy Policy View Config Node";

    public string termsOfServiceUrl = string.Empty;
    public string privacyPolicyUrl = string.Empty;
    public bool pauseGameWhenDisplayingPopup = true;
    /// <summary>
    /// This and the four texts below are tried as translation keys first and shown as written when
    /// no translation is found.
    /// </summary>
    public string popupTitle = "Important Notice";
    public string popupContent = "I confirm I have read and accept the Privacy Policy and Terms of Service.";
    public string privacyPolicyButtonLabel = "Privacy Policy";
    public string termsOfServiceButtonLabel = "Terms of Service";
    public string acknowledgeButtonLabel = "Accept & Continue";

    public override string Key => NodeKey;
}
