/*
 * Routes the native banner view's callbacks to the managed banners they concern. BannerController
 * attaches an instance when it initializes and detaches it when it deinitializes. Each callback
 * carries a banner identifier, which is looked up in the controller; the banner found then reports
 * impressions and clicks and raises its events.
 */
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The banner view's way back: the native receiver "core_CrossPromo_banners", which forwards each callback to the
/// banner with that identifier. Unknown identifiers are logged and ignored. Where an engine runs, a persistent object
/// of the same name under "NativeProxyParent" stands for it in the scene.
/// </summary>
public sealed class BannerCommunication
{
    public const string ReceiverName = "core_CrossPromo_banners";
    public const string ParentName = "NativeProxyParent";

    private readonly BannerController controller;
    private readonly NativeReceivers receivers;
    private GameObject? proxy;

    public BannerCommunication(BannerController controller, NativeReceivers receivers)
    {
        this.controller = controller ?? throw new ArgumentNullException(nameof(controller));
        this.receivers = receivers ?? throw new ArgumentNullException(nameof(receivers));
    }

    /// <summary>
    /// The handler names are the contract with the native side, so keep their spelling, "Overriden"
    /// included. They are registered even without an engine; only the scene object depends on one.
    /// </summary>
    public void Attach(GameEngine? engine)
    {
        receivers.GetOrCreate(ReceiverName)
            .On("OnBannerShown", OnBannerShown)
            .On("OnBannerFailedToShow", OnBannerFailedToShow)
            .On("OnBannerClicked", OnBannerClicked)
            .On("OnBannerOverriden", OnBannerOverriden)
            .On("OnBannerUnloaded", OnBannerUnloaded);
        if (engine is null || proxy is not null)
            return;
        // An existing parent is reused, so proxies can share it.
        var parent = engine.Find(ParentName) ?? engine.CreateObject(ParentName);
        parent.DontDestroyOnLoad();
        proxy = engine.CreateObject(ReceiverName, parent.Transform);
    }

    public void Detach()
    {
        receivers.Destroy(ReceiverName);
        // The engine may already have destroyed the proxy, so only a live one is destroyed. The
        // parent stays, and clearing the field lets a later Attach create a new proxy.
        if (proxy is { IsDestroyed: false } p)
            p.Engine.Destroy(p);
        proxy = null;
    }

    /// <summary>
    /// The banner reports its impression on the first such call only; later ones just raise Shown.
    /// </summary>
    public void OnBannerShown(string? identifier)
    {
        Log.InfoFormat("[CP] Managed - OnBannerShown `{0}`", identifier);
        Find(identifier)?.Executed(true);
    }

    public void OnBannerFailedToShow(string? identifier)
    {
        Log.InfoFormat("[CP] Managed - OnBannerFailedToShow `{0}`", identifier);
        Find(identifier)?.Executed(false);
    }

    public void OnBannerClicked(string? identifier)
    {
        Log.InfoFormat("[CP] Managed - OnBannerClicked `{0}`", identifier);
        Find(identifier)?.Click();
    }

    public void OnBannerOverriden(string? identifier)
    {
        Log.InfoFormat("[CP] Managed - OnBannerOverriden `{0}`", identifier);
        if (Find(identifier) is { } banner)
        {
            Log.Warning("You've shown another banner w/o properly destroying previous banner.");
            // MarkDestroyed rather than Destroy, because Destroy calls UnloadBanner, which takes
            // no identifier and so cannot be limited to the replaced banner. The entry stays
            // registered until OnBannerUnloaded.
            banner.MarkDestroyed();
        }
    }

    public void OnBannerUnloaded(string? identifier)
    {
        Log.InfoFormat("[CP] Managed - OnBannerUnloaded `{0}`", identifier);
        if (identifier is not null)
            controller.RemoveBanner(identifier);
    }

    /// <summary>
    /// The null check comes first because the dictionary lookup throws on a null key. An ad that is
    /// not a Banner also gives null, and the callback then does nothing more.
    /// </summary>
    private Banner? Find(string? identifier) =>
        identifier is not null && controller.TryGetBanner(identifier, out var ad) ? ad as Banner : null;
}
