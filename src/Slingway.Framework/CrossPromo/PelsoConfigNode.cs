using Slingway.Framework.Utility;

namespace Slingway.Framework.CrossPromo;

/// <summary>Settings of the ad-server connector (configuration key "CrossPromo.Pelso").</summary>
public sealed class PelsoConfigNode : ConfigNode
{
    public const string NodeKey = "CrossPromo.Pelso";
    public const string NoAdvertisingIdentifier = "00000000-0000-0000-0000-000000000000";
    public const string DefaultDesktopApplicationIdentifier = "com.slingway.game";

    /// <summary>Base address of the ad server. Empty: the server is never asked and no cross-promotion ads show.</summary>
    public string serviceUrl = string.Empty;

    /// <summary>Not read on this platform.</summary>
    public string appStoreId = string.Empty;
    public bool useDifferentAppIdInEditor;
    public string applicationIdentifier = string.Empty;
    public string editorIdfa = NoAdvertisingIdentifier;

    /// <summary>Address of the page that displays every banner creative.</summary>
    public string bannerHtmlContainer = string.Empty;
    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;

    /// <summary>
    /// The package identifier this desktop build queries the server with. A desktop has no store package of its
    /// own; an empty identifier would mean the server is never asked, hence the default.
    /// </summary>
    public string desktopApplicationIdentifier = DefaultDesktopApplicationIdentifier;

    public override string Key => NodeKey;
}
