using System.Text.Json.Nodes;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Points the ad-server connector at another server for this run (the dev server, say) without touching the
/// authored "CrossPromo.Pelso" file: its <c>serviceUrl</c> is replaced, and an empty <c>bannerHtmlContainer</c> becomes
/// that server's container page.
/// </summary>
public static class PelsoServerOverride
{
    public const string ContainerPath = "banner/container.html";

    /// <summary>Applies the override; false, with one line naming <paramref name="source"/>, for an address that is
    /// not absolute http or https (the authored settings then stay).</summary>
    public static bool Apply(ConfigurationStore configuration, string? serverUrl, string source)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (!WebAddress.TryParseHttp(serverUrl, out var server))
        {
            Log.ErrorFormat("[pelso] The ad server address from {0} is not an absolute http or https address ({1}); the " +
                "configured \"CrossPromo.Pelso\" stays.", source, WebAddress.ForLog(serverUrl));
            return false;
        }
        var json = configuration.GetJson(PelsoConfigNode.NodeKey) ?? new JsonObject();
        json["serviceUrl"] = server.AbsoluteUri;
        string container = json["bannerHtmlContainer"]?.GetValueKind() == System.Text.Json.JsonValueKind.String
            ? json["bannerHtmlContainer"]!.GetValue<string>() : string.Empty;
        if (string.IsNullOrWhiteSpace(container))
            json["bannerHtmlContainer"] = new Uri(server, "/" + ContainerPath).AbsoluteUri;
        configuration.Replace(PelsoConfigNode.NodeKey, json, source);
        Log.InfoFormat("[pelso] Ad server set by {0}: {1}", source, server.AbsoluteUri);
        return true;
    }
}
