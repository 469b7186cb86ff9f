/*
 * Stands in for a platform web view by drawing the banner's creative as a clickable strip on its
 * own canvas. ShowBanner checks the files, builds the strip on first use and reuses it for later
 * banners; HideBanner only deactivates it, while UnloadBanner destroys it and forgets the
 * identifier. Each outcome, including a click, goes out through Send to the receiver named by
 * BannerCommunication, together with the banner's identifier.
 */
using System.Numerics;
using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The banner view of the desktop, which has no web view: the strip at the bottom of the window shows the banner's
/// creative image (the file "$asset_path_0$" names) and takes clicks. The page container must be on disk like the
/// creative, though it is not drawn. It answers through the native receiver like a platform view would, on a
/// later frame.
/// </summary>
public sealed class DesktopBannerView : INativeBannerView
{
    public const int SortOrder = 29000;

    private readonly GameEngine engine;
    private readonly NativeReceivers receivers;
    private readonly Vector2 size;
    private GameObject? root;
    private RawImage? image;
    private string? currentId;

    public DesktopBannerView(GameEngine engine, NativeReceivers receivers, int width = BannerController.DefaultBannerWidth,
        int height = BannerController.DefaultBannerHeight)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.receivers = receivers ?? throw new ArgumentNullException(nameof(receivers));
        size = new Vector2(width, height);
    }

    /// <summary>The strip while a banner is loaded.</summary>
    public GameObject? Root => root;

    public RawImage? Image => image;

    /// <summary>The banner loaded in the view, shown or hidden.</summary>
    public string? CurrentBannerId => currentId;

    public bool IsShowing => root is { IsDestroyed: false, ActiveSelf: true };

    public void ShowBanner(string bannerId, string htmlContentPath, string displayContent)
    {
        // Replacing banner A with B reports A as overridden before anything is reported for B.
        // Showing the same identifier again skips this message.
        if (currentId is not null && currentId != bannerId)
            Send("OnBannerOverriden", currentId);
        // Set before the checks, so a banner that fails to show is still the current one: a later
        // UnloadBanner reports it as unloaded.
        currentId = bannerId;
        string? creative = CreativePath(displayContent);
        // The first failing check supplies the reason, and the order matters: the file checks need
        // a non-null path. The extension is lowered before the lookup, so "ad.PNG" is looked up as
        // ".png".
        string? problem = creative is null ? "the contents name no \"" + Banner.AssetPathPlaceholder + "\""
            : !File.Exists(creative) ? "the creative " + creative + " is missing"
            : !File.Exists(htmlContentPath) ? "the page container " + htmlContentPath + " is missing"
            : !FileTexture.Extensions.Contains(Path.GetExtension(creative).ToLowerInvariant()) ? "the creative " + creative + " is not an image"
            : null;
        if (problem is not null)
        {
            Log.WarningFormat("[CP] Banner {0} cannot be shown: {1}.", bannerId, problem);
            // Deactivates a strip left from an earlier banner, so its image is not displayed or
            // clicked under the new identifier.
            root?.SetActive(false);
            Send("OnBannerFailedToShow", bannerId);
            return;
        }
        Build();
        image!.Texture = new FileTexture(creative!, 0, 0, "Banner " + bannerId);
        root!.SetActive(true);
        Send("OnBannerShown", bannerId);
    }

    /// <summary>
    /// Keeps the strip and the current identifier and sends no message.
    /// </summary>
    public void HideBanner() => root?.SetActive(false);

    public void UnloadBanner()
    {
        if (root is { IsDestroyed: false })
            engine.Destroy(root);
        root = null;
        image = null;
        if (currentId is { } id)
        {
            // Cleared before sending, so a second UnloadBanner finds no identifier and sends
            // nothing.
            currentId = null;
            Send("OnBannerUnloaded", id);
        }
    }

    /// <summary>A click on the strip, as the pointer gives it.</summary>
    public void ClickStrip()
    {
        if (currentId is { } id && IsShowing)
            Send("OnBannerClicked", id);
    }

    private static string? CreativePath(string displayContent)
    {
        try
        {
            using var json = JsonDocument.Parse(displayContent);
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // {"$asset_path_0$":"/ads/a.png"} gives "/ads/a.png"; a missing, empty or non-string
            // value gives null, as does malformed JSON.
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty(Banner.AssetPathPlaceholder, out var path)
                && path.ValueKind == JsonValueKind.String && path.GetString() is { Length: > 0 } value ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Build()
    {
        // Builds again only if there is no strip or the engine has destroyed it, so the click
        // listener is added once per strip.
        if (root is { IsDestroyed: false })
            return;
        root = engine.CreateObject("CrossPromoBanner");
        root.DontDestroyOnLoad();
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var strip = engine.CreateObject("Strip", root.Transform);
        var rect = strip.AddComponent<RectTransform>();
        // Both anchors sit on the bottom centre, so SizeDelta is the strip's full size and not an
        // offset from its parent. With the pivot there too, a width of 320 reaches 160 units to
        // each side and the strip grows upwards.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
        image = strip.AddComponent<RawImage>();
        image.RaycastTarget = true;
        var button = strip.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(ClickStrip);
    }

    private void Send(string method, string identifier) => receivers.Send(BannerCommunication.ReceiverName, method, identifier);
}
