namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The platform's banner view at the bottom of the screen. It answers through the native receiver
/// <see cref="BannerCommunication.ReceiverName"/>, by method name with the banner's identifier: "OnBannerShown",
/// "OnBannerFailedToShow", "OnBannerClicked", "OnBannerOverriden", "OnBannerUnloaded".
/// </summary>
public interface INativeBannerView
{
    /// <summary>
    /// Shows the page container <paramref name="htmlContentPath"/> with its placeholders replaced by the values of
    /// the JSON object <paramref name="displayContent"/> ("$asset_path_0$": the creative's local path).
    /// </summary>
    void ShowBanner(string bannerId, string htmlContentPath, string displayContent);

    void HideBanner();

    void UnloadBanner();
}
