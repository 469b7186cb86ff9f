/*
 * Runs the banner slot as a series of timed periods, each given to the ad provider or to
 * cross-promotion. ShowBanner starts a period, rereads both remote settings and picks the source
 * from count and interval; Update ends the period by calling HideBanner and then ShowBanner.
 * FullscreenAdShowed empties the slot, and the Ostrel events refill it through AfterFullscreenAd
 * while bannerShouldBeShowed holds. A cross-promotion banner survives hides, its screen time
 * adding up in pelsoBannerTime, until it has been seen long enough to be replaced.
 */
using System.Globalization;
using Slingway.Engine;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Ads;

/// <summary>Hands out the next cross-promotion banner for the shared banner slot.</summary>
public interface ICrossPromoBannerSource
{
    IAd? GetNextBanner();
}

/// <summary>The framework's cross-promotion service as the banner slot's source.</summary>
public sealed class CrossPromoBannerSource : ICrossPromoBannerSource
{
    public IAd? GetNextBanner()
    {
        var service = Framework.Modules.Core.GetService<ICrossPromoService>();
        if (service is null || !service.IsAdAvailable(AdUnit.Banner)) return null;
        return service.GetAd(AdUnit.Banner);
    }
}

/// <summary>
/// The banner slot at the bottom of the screen. It runs banner periods of "BannerRefreshTime" seconds (real
/// time) and, every "PelsoBannerInterval"-th period, gives the slot to the publisher's own cross-promotion banner
/// instead of the network's; it hides the banner while a full-screen ad plays and brings it back after.
/// </summary>
public sealed class BannerMechanism : Component
{
    public const float DefaultRefreshTime = 20f;

    public event Action? BannerShown;

    public bool bannerOnScreen;
    /// <summary>
    /// The wish, kept apart from bannerOnScreen: a full-screen ad or a change of period hides the
    /// banner without clearing it, while HideBanner(true) clears it.
    /// </summary>
    public bool bannerShouldBeShowed;
    public int count;
    public int interval;
    public float timer;
    public float refreshTimer = DefaultRefreshTime;
    public bool timerRunning;
    public float pelsoBannerTime;
    public bool pelsoOnScreen;
    public bool interstitialOnScreen;
    private IAdsProvider? adsProvider;
    private IAd? currentlyDisplayedCrossPromoBanner;

    public static BannerMechanism? Instance => Registry.Get<BannerMechanism>();

    /// <summary>Where cross-promotion banners come from; the framework's service by default.</summary>
    public ICrossPromoBannerSource CrossPromo { get; set; } = new CrossPromoBannerSource();

    /// <summary>A remote value of the banner keys (read straight from the provider, visible as soon as stored).</summary>
    public Func<string, string> RemoteValue { get; set; } = static key => RemoteConfigProvider.Current?.GetValueForKey(key) ?? string.Empty;

    public IAd? CurrentCrossPromoBanner => currentlyDisplayedCrossPromoBanner;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            if (adsProvider is not null) adsProvider.BannerShowEvent -= CatchBanner;
            adsProvider = value;
            if (adsProvider is not null) adsProvider.BannerShowEvent += CatchBanner;
        }
    }

    private float RealTime => (float)Engine.Clock.Seconds;

    protected override void Awake()
    {
        Registry.Set(this);
        // These events are static, so OnDestroy has to remove the same five handlers; otherwise
        // they would keep this object alive and go on calling ShowBanner.
        Ostrel.InterstitialCloseEvent += AfterFullscreenAd;
        Ostrel.InterstitialFailEvent += AfterFullscreenAd;
        Ostrel.VideoCancelEvent += AfterFullscreenAd;
        Ostrel.VideoFailEvent += AfterFullscreenAd;
        Ostrel.VideoSuccessEvent += AfterFullscreenAd;
    }

    protected override void OnDestroy()
    {
        Ostrel.InterstitialCloseEvent -= AfterFullscreenAd;
        Ostrel.InterstitialFailEvent -= AfterFullscreenAd;
        Ostrel.VideoCancelEvent -= AfterFullscreenAd;
        Ostrel.VideoFailEvent -= AfterFullscreenAd;
        Ostrel.VideoSuccessEvent -= AfterFullscreenAd;
        AdsProvider = null;
        Registry.Remove(this);
    }

    public void ShowBanner()
    {
        if (bannerOnScreen || interstitialOnScreen) return;
        bannerShouldBeShowed = true;
        ReadRefreshTime();
        timer = RealTime;
        timerRunning = true;
        ReadInterval();

        // With interval 3, counts 0, 3 and 6 go to cross-promotion and 1, 2, 4 and 5 to the
        // provider; with interval 1 every period is cross-promotion. Testing interval >= 1 first
        // avoids a remainder by zero when the setting is off.
        if (interval >= 1 && count % interval == 0)
        {
            pelsoOnScreen = true;
            // A banner kept from an earlier period is used again; a new one is fetched after
            // HideBanner has destroyed the old.
            if (currentlyDisplayedCrossPromoBanner is null)
            {
                Log.Info("BannerMechanism :: ShowBanner :: Get Next Pelso Ad");
                currentlyDisplayedCrossPromoBanner = CrossPromo.GetNextBanner();
            }
            if (currentlyDisplayedCrossPromoBanner is { } banner)
            {
                Log.Info("BannerMechanism :: ShowBanner :: Show Pelso");
                banner.Shown += OnCrossPromoShown;
                banner.Show();
            }
            adsProvider?.HideBanner();
            bannerOnScreen = true;
            count++;
            return;
        }
        if (adsProvider is null) return;
        adsProvider.ShowBanner();
        bannerOnScreen = true;
        count++;
    }

    public void HideBanner(bool userAction)
    {
        // Time is added while the timer runs, and the timer stops below, so a second hide in a row
        // adds nothing.
        if (pelsoOnScreen && timerRunning) pelsoBannerTime += RealTime - timer;
        if (userAction) bannerShouldBeShowed = false;
        // Copied before the flag is cleared, because the choice between hiding and leaving alone
        // still needs it.
        bool hadPelso = pelsoOnScreen;
        bannerOnScreen = false;
        pelsoOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } banner)
        {
            banner.Shown -= OnCrossPromoShown;
            // With a 20 s period, a banner hidden by a full-screen ad after 12 s is kept. When its
            // next period runs out the total is just over 32 s, so it is destroyed and the sum
            // starts again at 0. One uninterrupted period is already enough to pass the limit.
            if (pelsoBannerTime > refreshTimer)
            {
                Log.Info("BannerMechanism :: HideBanner :: Destroy Pelso");
                banner.Destroy();
                currentlyDisplayedCrossPromoBanner = null;
                pelsoBannerTime = 0;
            }
            else if (hadPelso)
            {
                Log.Info("BannerMechanism :: HideBanner :: Hide Pelso");
                banner.Hide();
            }
        }
        adsProvider?.HideBanner();
    }

    /// <summary>A full-screen ad starts: the slot empties until it ends.</summary>
    public void FullscreenAdShowed()
    {
        // Makes ShowBanner refuse until AfterFullscreenAd clears it.
        interstitialOnScreen = true;
        HideBanner(false);
    }

    protected override void Update()
    {
        if (!timerRunning || RealTime - timer <= refreshTimer) return;
        // With interval 0 there is nothing to rotate, so the provider's banner stays and the
        // settings are read again at the next ShowBanner from elsewhere.
        if (interval != 0)
        {
            // The hide has to come first, since ShowBanner returns while bannerOnScreen is set;
            // false keeps the wish.
            HideBanner(false);
            ShowBanner();
        }
    }

    private void AfterFullscreenAd()
    {
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen) ShowBanner();
    }

    private void CatchBanner()
    {
        // The provider may finish loading after the slot went to cross-promotion, so its banner is
        // hidden again.
        if (pelsoOnScreen) adsProvider?.HideBanner();
    }

    private void OnCrossPromoShown(IAd _) => BannerShown?.Invoke();

    private void ReadRefreshTime()
    {
        var text = RemoteValue("BannerRefreshTime");
        if (text.Length == 0)
        {
            refreshTimer = DefaultRefreshTime;
            return;
        }
        // Unreadable text keeps the period in use, whereas a missing value restores the default.
        // Float parsing accepts NaN and Infinity: with NaN the check in Update would let a new
        // period start every frame, and with Infinity no period would end.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            Log.Warning("pelso banner time refresh parse error: '" + text + "' is not a number");
            return;
        }
        // Zero or a negative period would start a new period every frame.
        refreshTimer = value <= 0 ? DefaultRefreshTime : value;
    }

    private void ReadInterval()
    {
        var text = RemoteValue("PelsoBannerInterval");
        if (text.Length == 0)
        {
            interval = 0;
            return;
        }
        // A negative number becomes 0, which turns cross-promotion off, as does text that does not
        // parse.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            interval = Math.Max(0, value);
        else
        {
            Log.Warning("jes banner config parse error: '" + text + "' is not a whole number");
            interval = 0;
        }
    }
}
