/*
 * Builds ads bound to the cross-promotion service, looked up through a delegate on each call, so
 * the factory can be constructed before that service is registered. While the lookup yields null,
 * both methods return null and callers must treat that as no ad.
 */
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>Makes the embedded squares and banners the service hands out.</summary>
public sealed class CrossPromoAdFactory : ICrossPromoAdFactory
{
    private readonly Func<ICrossPromoService?> service;
    private readonly Func<INativeBannerView?> bannerView;

    public CrossPromoAdFactory() : this(() => Core.GetService<ICrossPromoService>(), () => Core.GetService<INativeBannerView>())
    {
    }

    public CrossPromoAdFactory(Func<ICrossPromoService?> service, Func<INativeBannerView?> bannerView)
    {
        this.service = service ?? throw new ArgumentNullException(nameof(service));
        this.bannerView = bannerView ?? throw new ArgumentNullException(nameof(bannerView));
    }

    public IAd? CreateEmbeddedSquare(string localContentPath, DisplayedAdInfo info) =>
        service() is { } s ? new EmbeddedSquare(s, localContentPath, info) : null;

    /// <summary>
    /// The banner view delegate is handed on uncalled, so a missing view does not stop the banner
    /// from being created here.
    /// </summary>
    public IAd? CreateBanner(string identifier, string localHostPath, string localContentPath, DisplayedAdInfo info) =>
        service() is { } s ? new Banner(s, bannerView, identifier, localHostPath, localContentPath, info) : null;
}
