namespace Slingway.Framework.CrossPromo;

/// <summary>The waterfalls and ads of one ad unit.</summary>
public interface IAdUnitController
{
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    IAd? GetAdForPlacement(string placement);

    /// <summary>Replaces every waterfall of the unit; may be called from a worker thread.</summary>
    void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    void AdvanceQueue(string placement);
}

/// <summary>Decides whether a promoted game may be offered at all.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(AdFilterArgs args);
}

/// <summary>Acts on a click of a shown ad; answers whether it handled the click.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo);
}

/// <summary>Reports an impression of a shown ad; answers whether it handled the impression.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo);
}

/// <summary>Delivers waterfall data to the ad unit controllers.</summary>
public interface IWaterfallsSource
{
    void Initialize(Func<AdUnit, IAdUnitController?> getAdController);

    void Deinitialize();
}

/// <summary>A cross-promotion ad handed out by the service.</summary>
public interface IAd
{
    event Action<IAd>? Shown;

    event Action<IAd>? Hidden;

    event Action<IAd>? ShowFailed;

    event Action<IAd>? Clicked;

    void Show();

    void Click();

    void Hide();

    void Destroy();

    void Impress();
}

/// <summary>
/// Makes the ad objects for chosen waterfall elements. The units that draw them register one with
/// <see cref="Modules.Core"/>; without one the controllers still choose and count, but hand out no ad.
/// </summary>
public interface ICrossPromoAdFactory
{
    IAd? CreateEmbeddedSquare(string localContentPath, DisplayedAdInfo info);

    IAd? CreateBanner(string identifier, string localHostPath, string localContentPath, DisplayedAdInfo info);
}

/// <summary>The platform's answer to whether a game is installed on this device.</summary>
public interface IInstalledGames
{
    bool IsInstalled(string packageIdentifier);
}

/// <summary>
/// The platform's request for the advertising identifier. Answers false when the request cannot be started;
/// otherwise <c>delivered</c> later receives the identifier, possibly empty.
/// </summary>
public interface IAdvertisingIdentifierSource
{
    bool TryRequestIdentifier(Action<string?> delivered);
}

/// <summary>
/// Opens the store application's own links (its scheme). Platforms without a store application register none;
/// store links then open the store's web page.
/// </summary>
public interface IStoreLinkOpener
{
    bool OpenStoreLink(string storeLink);
}
