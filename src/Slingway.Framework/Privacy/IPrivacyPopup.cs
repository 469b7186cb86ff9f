namespace Slingway.Framework.Privacy;

/// <summary>
/// The platform popup that shows the privacy notice. When the player accepts, it calls the method
/// "NativePopupClosed" of the receiver named <see cref="PrivacyPolicyView.ProxyObjectName"/>.
/// </summary>
public interface IPrivacyPopup
{
    void ConfigureTosAndPrivacyPolicyPopup(bool pauseGame);

    void ShowTosAndPrivacyPolicyPopup(string title, string description, string termsButton, string privacyButton,
                                      string acceptButton, string termsUrl, string privacyUrl);
}
