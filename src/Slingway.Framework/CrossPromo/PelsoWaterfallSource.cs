/*
 * Turns consent into at most two waterfall requests and their answers into WaterfallEntry lists.
 * Initialize stores the controller lookup and the settings, then either acts on the consent status
 * at once or waits for ConsentStatusChanged. Granted leads through RequestIdentifier to
 * QueryServer, Denied goes straight to QueryServer, and Unknown keeps waiting. QueryServer posts
 * the requests, ProcessAnswer sorts the answers by HTTP code, and ConvertBanners or ConvertSquares
 * checks the body and calls SetWaterfallsData. Because answers arrive on worker threads, the
 * fields they read are volatile.
 */
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Utility;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Asks the ad server once per launch for the banner and the embedded-square waterfalls, once the player's
/// advertising-identifier consent allows it, and hands each answer to its ad unit controller. Answers are processed on
/// the request's worker thread.
/// </summary>
public sealed class PelsoWaterfallSource : IWaterfallsSource
{
    /// <summary>
    /// Compared with "greater than": a width of 700 still takes the small creative, 701 the big
    /// one.
    /// </summary>
    public const int BigBannerMinimumWidth = 700;
    private const string ControllerMissingError = "[pelso] Could not communicate with Ad Controller to set waterfalls data";

    private readonly Func<PelsoConfigNode?> nodeSource;
    private readonly Func<IConsentService?> consentSource;
    private readonly Func<IAdvertisingIdentifierSource?> identifierSource;
    /// <summary>
    /// Set by Initialize and cleared by Deinitialize; an answer that arrives after that finds no
    /// controller and is dropped by ControllerFor.
    /// </summary>
    private volatile Func<AdUnit, IAdUnitController?>? getAdController;
    private volatile PelsoSettings settings = PelsoSettings.From(null);
    private volatile string idfa = PelsoConfigNode.NoAdvertisingIdentifier;
    private IConsentService? consent;
    /// <summary>
    /// 0 until the first QueryServer call that passes the settings checks, then 1 for the life of
    /// this object; Deinitialize does not reset it.
    /// </summary>
    private int queried;

    /// <summary>
    /// The lookups are passed as functions, so services and configuration are resolved when
    /// Initialize or RequestIdentifier runs, not when the object is constructed.
    /// </summary>
    public PelsoWaterfallSource() : this(() => Core.Configuration.GetNode<PelsoConfigNode>(PelsoConfigNode.NodeKey),
        () => Core.GetService<IConsentService>(), () => Core.GetService<IAdvertisingIdentifierSource>())
    {
    }

    public PelsoWaterfallSource(Func<PelsoConfigNode?> nodeSource, Func<IConsentService?> consentSource,
        Func<IAdvertisingIdentifierSource?> identifierSource)
    {
        this.nodeSource = nodeSource ?? throw new ArgumentNullException(nameof(nodeSource));
        this.consentSource = consentSource ?? throw new ArgumentNullException(nameof(consentSource));
        this.identifierSource = identifierSource ?? throw new ArgumentNullException(nameof(identifierSource));
    }

    public string Idfa => idfa;

    /// <summary>Always absent on this platform.</summary>
    public string? Idfv => null;

    public string AppId => settings.AppId;

    /// <summary>
    /// Null until QueryServer posts the banner request, and it stays null when queryForBanners is
    /// off or the server address is unusable.
    /// </summary>
    public WebRequest? BannersRequest { get; private set; }

    public WebRequest? EmbeddedSquareRequest { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        this.getAdController = getAdController;
        settings = PelsoSettings.From(nodeSource());
        consent = consentSource();
        if (consent is null)
        {
            Log.Warning(PelsoConsent.MissingConsentServiceWarning);
            RequestIdentifier();
            return;
        }
        // Subscribed before the current status is acted on, because ActOn unsubscribes once the
        // status is Granted or Denied. In the reverse order that removal would come too early and
        // the handler would stay attached.
        consent.ConsentStatusChanged += OnConsentChanged;
        ActOn(consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    public void Deinitialize()
    {
        StopWaitingForConsent();
        getAdController = null;
    }

    // Answers whether it is still waiting for consent.
    private bool ActOn(ConsentStatus status)
    {
        PelsoConsent.Check(status);
        switch (status)
        {
            case ConsentStatus.Granted:
                StopWaitingForConsent();
                RequestIdentifier();
                return false;
            // A refusal still queries the server, but without asking for an identifier, so the
            // request carries the current idfa, which starts as NoAdvertisingIdentifier.
            case ConsentStatus.Denied:
                StopWaitingForConsent();
                QueryServer();
                return false;
            default:
                return true;
        }
    }

    private void OnConsentChanged(ConsentType type, ConsentStatus status)
    {
        if (type == ConsentType.AdvertisingIdentifier)
            ActOn(status);
    }

    private void StopWaitingForConsent()
    {
        // Can run more than once, from ActOn and again from Deinitialize. The consent field is
        // kept, and removing a handler that is already gone from an ordinary event does nothing.
        var service = consent;
        if (service is not null)
            service.ConsentStatusChanged -= OnConsentChanged;
    }

    private void RequestIdentifier()
    {
        var source = identifierSource();
        bool started;
        try
        {
            // True means that the query is left to OnIdentifier. A missing source, a false answer
            // or an exception means that no identifier is expected, so the query is sent below
            // without one.
            started = source is not null && source.TryRequestIdentifier(OnIdentifier);
        }
        catch (Exception e)
        {
            Log.WarningFormat("[pelso] The advertising identifier request failed: {0}", e.Message);
            started = false;
        }
        if (!started)
            QueryServer();
    }

    private void OnIdentifier(string? identifier)
    {
        // Must be stored before QueryServer runs, because the request bodies copy idfa at that
        // moment.
        idfa = string.IsNullOrWhiteSpace(identifier) ? PelsoConfigNode.NoAdvertisingIdentifier : identifier.Trim();
        QueryServer();
    }

    private void QueryServer()
    {
        var current = settings;
        if (string.IsNullOrEmpty(current.AppId))
        {
            Log.Warning("[pelso] App Id is not set in Pelso Config Node. Won't query service for ads.");
            return;
        }
        if (current.ServiceUrl.Length == 0)
        {
            Log.Info("[pelso] No ad server address is set (serviceUrl of \"CrossPromo.Pelso\"); cross-promotion " +
                "waterfalls are not requested.");
            return;
        }
        // Consent changes and identifier callbacks can lead here repeatedly, even from different
        // threads. Exchange returns 0 to the first caller and 1 to later ones, so only one gets
        // through. The flag is set after the two checks above, so a call that stopped there does
        // not use up the query.
        if (Interlocked.Exchange(ref queried, 1) != 0)
            return;
        if (current.QueryForBanners && current.Endpoint(PelsoSettings.BannersPath) is { } banners)
            BannersRequest = Post(AdUnit.Banner, banners, new BannersRequest { trackingIdfa = idfa, trackingIdfv = Idfv, appId = current.AppId });
        if (current.QueryForEmbeddedSquare && current.Endpoint(PelsoSettings.VideosPath) is { } videos)
            EmbeddedSquareRequest = Post(AdUnit.EmbeddedSquare, videos, new EmbeddedSquareRequest { trackingIdfa = idfa, trackingIdfv = Idfv, appId = current.AppId });
    }

    private WebRequest Post(AdUnit unit, Uri endpoint, PayloadBase body)
    {
        // Serialized as object so that the writer goes by the runtime type; with PayloadBase as
        // the type argument, fields declared in a derived request would be left out.
        string json = PelsoJson.Write<object>(body);
        // With main-thread dispatch off, ProcessAnswer parses the body and calls the controller on
        // the worker thread, so code reached from it must not assume the main thread.
        var request = new WebRequest(endpoint.AbsoluteUri, new JsonPayload(json)) { DispatchEventsInMainThread = false };
        request.Send(done => ProcessAnswer(unit, done.Response, json));
        return request;
    }

    /// <summary>Handles one waterfall answer; a body that cannot be read fails on after its line is logged.</summary>
    public void ProcessAnswer(AdUnit unit, WebResponse? response, string sentJson)
    {
        string name = unit.ToString();
        if (response is null)
        {
            Log.ErrorFormat("[pelso] {0} request failed with unknown reason (response is null)", name);
            return;
        }
        switch (response.code)
        {
            case 200:
                Log.InfoFormat("[pelso] Successfully retrieved waterfall data for {0}!", name);
                try
                {
                    // A 200 can still be marked unsuccessful. Throwing here sends that case
                    // through the same catch as malformed JSON and exceptions from the controller:
                    // one log line, then the exception goes on to the caller.
                    if (!response.success)
                        throw new InvalidDataException(response.message);
                    if (unit == AdUnit.Banner)
                        ConvertBanners(response.Text);
                    else
                        ConvertSquares(response.Text);
                }
                catch (Exception e)
                {
                    Log.Error("[pelso] Exception while reading response body\n" + e.Message);
                    throw;
                }
                return;
            case 400:
                Log.ErrorFormat("[pelso] {0} request returned HTTP 400 Bad Request for payload: {1}", name, sentJson);
                return;
            case 204:
                Log.InfoFormat("[pelso] {0} request was successful, but no content is available for this app", name);
                return;
            default:
                Log.ErrorFormat("[pelso] Service responded with unsupported code for {0}: ({1})\n{2}", name,
                    response.code, response.Text);
                return;
        }
    }

    private void ConvertBanners(string body)
    {
        var answer = PelsoJson.Read<BannersResponse>(body);
        if (answer is null)
        {
            Log.Warning("[pelso] Banner response was successful, but the response body is null!");
            return;
        }
        string appId = settings.AppId;
        // A different app id is only logged and the answer is still used; a wrong type below
        // rejects it.
        if (answer.app != appId)
            Log.WarningFormat("[pelso] Banner response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, answer.app);
        if (answer.type != "banner")
        {
            Log.ErrorFormat("[pelso] Banner response body has an incompatible type. Expected `banner`, got `{0}`. Rejecting response.", answer.type);
            return;
        }
        // Covers a null queue as well as an empty one. Returning here leaves the controller's
        // present waterfalls alone, whereas a queue whose elements are all skipped below reaches
        // SetWaterfallsData as an empty list and replaces them.
        if (answer.queue is not { Count: > 0 })
        {
            Log.Warning("[pelso] Response was successful, but the queue is empty!");
            return;
        }
        if (ControllerFor(AdUnit.Banner) is not { } controller)
            return;
        // Only a BannerController knows its supported width; another implementation of the
        // interface gets the default.
        int width = (controller as BannerController)?.SupportedBannerWidth ?? BannerController.DefaultBannerWidth;
        string container = settings.BannerHtmlContainer;
        if (!WebAddress.IsHttp(container))
        {
            Log.WarningFormat("[pelso] bannerHtmlContainer of \"CrossPromo.Pelso\" is not an absolute http or https " +
                "address ({0}); no banner can be shown.", WebAddress.ForLog(container));
            // The answer is not rejected for a bad container: the entries are still built and
            // handed over, with an empty container address.
            container = string.Empty;
        }
        var entries = new List<WaterfallEntry>(answer.queue.Count);
        foreach (var element in answer.queue)
        {
            if (element is null)
                continue;
            // There is no fallback between sizes. At width 728 an element with only a small
            // address yields null here, and CheckCreative then skips it.
            string? creative = width > BigBannerMinimumWidth ? element.bannerURL?.big : element.bannerURL?.small;
            if (!CheckCreative(AdUnit.Banner, element, creative))
                continue;
            // The creative address goes in twice, under VideoKey and as an argument of its own;
            // banners use the same key as the squares.
            entries.Add(new WaterfallEntry(element.app, AdUnitConfiguration.DefaultPlacement, container,
                new Dictionary<string, string> { [WaterfallEntry.VideoKey] = creative! }, null,
                CheckedTarget(element), element.title, creative, element.type));
        }
        controller.SetWaterfallsData(entries);
    }

    private void ConvertSquares(string body)
    {
        var answer = PelsoJson.Read<EmbeddedSquareResponse>(body);
        if (answer is null)
        {
            Log.Warning("[pelso] Response was successful, but the response body is null!");
            return;
        }
        string appId = settings.AppId;
        if (answer.app != appId)
            Log.WarningFormat("[pelso] Response has a different app id than queried!. Queried: `{0}` Got: `{1}`", appId, answer.app);
        // The server marks square answers as "default", not by the name of the ad unit, so this
        // text must match the wire format.
        if (answer.type != "default")
        {
            Log.ErrorFormat("[pelso] Response body has an incompatible type. Expected `default`, got `{0}`. Rejecting response.", answer.type);
            return;
        }
        if (answer.queue is not { Count: > 0 })
        {
            Log.Warning("[pelso] Response was successful, but the queue is empty!");
            return;
        }
        if (ControllerFor(AdUnit.EmbeddedSquare) is not { } controller)
            return;
        var entries = new List<WaterfallEntry>(answer.queue.Count);
        foreach (var element in answer.queue)
        {
            if (element is null || !CheckCreative(AdUnit.EmbeddedSquare, element, element.videoURL))
                continue;
            // Unlike a banner entry, a square has no page container, so null is passed in that
            // position.
            entries.Add(new WaterfallEntry(element.app, AdUnitConfiguration.DefaultPlacement, null,
                new Dictionary<string, string> { [WaterfallEntry.VideoKey] = element.videoURL! }, null,
                CheckedTarget(element), element.title, element.videoURL, element.type));
        }
        controller.SetWaterfallsData(entries);
    }

    private IAdUnitController? ControllerFor(AdUnit unit)
    {
        // Null both when the lookup was cleared by Deinitialize and when it knows no controller
        // for the unit; either way the caller drops the answer.
        var controller = getAdController?.Invoke(unit);
        if (controller is null)
            Log.Error(ControllerMissingError);
        return controller;
    }

    // The server's addresses are downloaded and opened: only absolute http and https addresses are taken.
    private static bool CheckCreative(AdUnit unit, ResponseQueueElement element, string? creative)
    {
        if (WebAddress.IsHttp(creative))
            return true;
        Log.WarningFormat("[pelso] {0} queue element `{1}` skipped: its creative address {2} is not an absolute http " +
            "or https address.", unit, element.app, WebAddress.ForLog(creative));
        return false;
    }

    private static string? CheckedTarget(ResponseQueueElement element)
    {
        // A missing target passes through without a warning. A malformed one becomes null but,
        // unlike a bad creative, does not cost the element its place in the queue.
        if (string.IsNullOrEmpty(element.targetURL) || WebAddress.IsHttp(element.targetURL))
            return element.targetURL;
        Log.WarningFormat("[pelso] Queue element `{0}` has a targetURL {1} that is not an absolute http or https " +
            "address; its clicks open nothing.", element.app, WebAddress.ForLog(element.targetURL));
        return null;
    }
}
