using System.Text.Json.Serialization;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Popups;

/// <summary>The menu's addresses at "Configs/MenuSettings": the store page the rating opens, the terms and the privacy
/// policy. An address that is not absolute http or https is replaced by its default with one line naming the file.</summary>
public sealed class MenuSettings
{
    public const string ResourcePath = "Configs/MenuSettings";
    public const string DefaultStoreLink = "https://slingway.example/store";
    public const string DefaultTermsLink = "https://slingway.example/terms";
    public const string DefaultPrivacyLink = "https://slingway.example/privacy";

    [JsonPropertyName("storeLink")] public string StoreLink { get; set; } = DefaultStoreLink;
    [JsonPropertyName("termsLink")] public string TermsLink { get; set; } = DefaultTermsLink;
    [JsonPropertyName("privacyLink")] public string PrivacyLink { get; set; } = DefaultPrivacyLink;

    public static MenuSettings Instance => Registry.GetOrCreate(Load);

    private static MenuSettings Load()
    {
        var engine = EngineAccess.Current;
        var settings = engine?.Resources.FindFile(ResourcePath, ".json") is not null ? engine.Resources.Load<MenuSettings>(ResourcePath) : null;
        if (settings is null) return new MenuSettings();
        settings.StoreLink = Checked(settings.StoreLink, DefaultStoreLink, "storeLink");
        settings.TermsLink = Checked(settings.TermsLink, DefaultTermsLink, "termsLink");
        settings.PrivacyLink = Checked(settings.PrivacyLink, DefaultPrivacyLink, "privacyLink");
        return settings;
    }

    private static string Checked(string? url, string fallback, string field)
    {
        if (WebAddressPolicy.TryAccept(url, out var address, out var reason)) return address;
        EngineLog.Warning($"{ResourcePath}: \"{field}\" {WebAddressPolicy.ForLog(url)} is not a web address ({reason}); using {fallback}");
        return fallback;
    }

    /// <summary>Opens <paramref name="url"/> through the platform's opener (http and https only); false when nothing opened.</summary>
    public static bool Open(string? url, string what)
    {
        var opener = Slingway.Framework.Modules.Core.GetService<IUrlOpener>();
        if (opener is null)
        {
            EngineLog.Warning($"No link opener: the {what} ({WebAddressPolicy.ForLog(url)}) is not opened");
            return false;
        }
        if (!WebAddressPolicy.TryAccept(url, out var address, out var reason))
        {
            EngineLog.Warning($"The {what} {WebAddressPolicy.ForLog(url)} is not opened: {reason}");
            return false;
        }
        return opener.OpenUrl(address);
    }
}
