using System.Text;
using System.Text.Json;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// A banner of a promoted game, drawn by the platform's banner view from its page container and creative. It can
/// be shown and hidden any number of times and reports one impression, the first time the view says it is shown;
/// destroying it unloads the view, and the controller forgets it when the view reports it unloaded.
/// </summary>
public sealed class Banner : IAd
{
    public const string AssetPathPlaceholder = "$asset_path_0$";

    private readonly ICrossPromoService service;
    private readonly Func<INativeBannerView?> view;
    private volatile bool isDestroyed;
    private volatile bool impressionTracked;

    public Banner(ICrossPromoService service, Func<INativeBannerView?> view, string identifier, string localHostAssetUrl,
        string localContentAssetUrl, DisplayedAdInfo info)
    {
        this.service = service ?? throw new ArgumentNullException(nameof(service));
        this.view = view ?? throw new ArgumentNullException(nameof(view));
        this.identifier = identifier ?? throw new ArgumentNullException(nameof(identifier));
        this.localHostAssetUrl = localHostAssetUrl ?? string.Empty;
        this.localContentAssetUrl = localContentAssetUrl ?? string.Empty;
        currentlyDisplayedAdInfo = info ?? throw new ArgumentNullException(nameof(info));
    }

    public string identifier { get; }

    public string localHostAssetUrl { get; }

    public string localContentAssetUrl { get; }

    public DisplayedAdInfo currentlyDisplayedAdInfo { get; }

    public bool IsDestroyed => isDestroyed;

    public bool ImpressionTracked => impressionTracked;

    public event Action<IAd>? Shown;

    public event Action<IAd>? Hidden;

    public event Action<IAd>? ShowFailed;

    public event Action<IAd>? Clicked;

    /// <summary>The view's placeholder values, {"$asset_path_0$": the creative's local path}.</summary>
    public string DisplayContent()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(AssetPathPlaceholder, localContentAssetUrl);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Show()
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(EmbeddedSquare.DisposedMessage));
            return;
        }
        string contents = DisplayContent();
        Log.Info("[CP] Show banner with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + contents);
        var native = view();
        if (native is null)
        {
            Log.Warning("[CP] No banner view on this platform; the banner cannot be shown.");
            ShowFailed?.Invoke(this);
            return;
        }
        native.ShowBanner(identifier, localHostAssetUrl, contents);
    }

    /// <summary>The view's answer to <see cref="Show"/>.</summary>
    public void Executed(bool shown)
    {
        if (!shown)
        {
            ShowFailed?.Invoke(this);
            return;
        }
        if (!impressionTracked)
        {
            impressionTracked = true;
            service.ExecuteImpression(AdUnit.Banner, currentlyDisplayedAdInfo);
        }
        Shown?.Invoke(this);
    }

    public void Hide()
    {
        Log.Info("[CP] Hide banner");
        view()?.HideBanner();
        Hidden?.Invoke(this);
    }

    public void Destroy()
    {
        isDestroyed = true;
        view()?.UnloadBanner();
    }

    /// <summary>Marks the banner finished without unloading the view (another banner took its place).</summary>
    public void MarkDestroyed() => isDestroyed = true;

    public void Click()
    {
        service.ExecuteClick(AdUnit.Banner, currentlyDisplayedAdInfo);
        Clicked?.Invoke(this);
    }

    /// <summary>Reports the impression now, when the view has not reported one yet.</summary>
    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        service.ExecuteImpression(AdUnit.Banner, currentlyDisplayedAdInfo);
    }
}
