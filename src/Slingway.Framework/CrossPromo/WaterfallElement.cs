namespace Slingway.Framework.CrossPromo;

/// <summary>
/// One queue position of a waterfall, shared with the download manager. The two local paths are written by download
/// completions under the manager's lock and read by the chooser under the waterfall's lock, so they are volatile.
/// </summary>
public sealed class WaterfallElement
{
    public string internalIdentifier = string.Empty;
    public string name = string.Empty;
    public string remoteHostAssetUrl = string.Empty;
    public string remoteContentAssetUrl = string.Empty;
    public string impressionUrl = string.Empty;
    public string clickUrl = string.Empty;
    public string creationId = string.Empty;
    public string mediaType = string.Empty;
    public volatile string localContentAssetUrl = string.Empty;
    public volatile string localHostAssetUrl = string.Empty;

    public override string ToString() => $"{internalIdentifier} ({creationId})";
}
