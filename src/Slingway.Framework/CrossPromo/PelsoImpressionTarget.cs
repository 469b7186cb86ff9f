/*
 * Turns a shown ad into one JSON event and posts it off the caller's thread. Initialize has to run
 * first: it takes the settings snapshot, creates the HTTP client and, with consent granted or no
 * consent service present, asks for the advertising identifier, which a callback stores later.
 * ExecuteImpression reads that state, checks consent as it stands at that moment, serializes the
 * record and leaves the posting to SendAsync. Its true result means that the send was started, not
 * that the server accepted the event.
 */
using System.Text;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Posts a display event to the ad server for every shown cross-promotion ad, unless the player denied analytics.
/// The event is sent in the background and never retried; its completion only logs.
/// </summary>
public sealed class PelsoImpressionTarget : IImpressionTarget
{
    public const int DefaultPriority = 100;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly Func<PelsoConfigNode?> nodeSource;
    private readonly Func<IConsentService?> consentSource;
    private readonly Func<IAdvertisingIdentifierSource?> identifierSource;
    /// <summary>
    /// Holds the node defaults until Initialize, so AppId can be read earlier. The record is
    /// swapped as a whole, so a reader gets one consistent set of values.
    /// </summary>
    private volatile PelsoSettings settings = PelsoSettings.From(null);
    /// <summary>
    /// Written by the identifier callback, on whatever thread the source uses for it; volatile
    /// makes the new value visible to the next impression.
    /// </summary>
    private volatile string idfa = PelsoConfigNode.NoAdvertisingIdentifier;
    private volatile Task lastEvent = Task.CompletedTask;
    private IConsentService? consent;
    private HttpClient? client;

    public PelsoImpressionTarget() : this(() => Core.Configuration.GetNode<PelsoConfigNode>(PelsoConfigNode.NodeKey),
        () => Core.GetService<IConsentService>(), () => Core.GetService<IAdvertisingIdentifierSource>())
    {
    }

    public PelsoImpressionTarget(Func<PelsoConfigNode?> nodeSource, Func<IConsentService?> consentSource,
        Func<IAdvertisingIdentifierSource?> identifierSource)
    {
        this.nodeSource = nodeSource ?? throw new ArgumentNullException(nameof(nodeSource));
        this.consentSource = consentSource ?? throw new ArgumentNullException(nameof(consentSource));
        this.identifierSource = identifierSource ?? throw new ArgumentNullException(nameof(identifierSource));
    }

    public int Priority => DefaultPriority;

    public string Idfa => idfa;

    public string AppId => settings.AppId;

    /// <summary>The last display event's background send (completes after its outcome was logged).</summary>
    public Task LastEvent => lastEvent;

    public void Initialize()
    {
        settings = PelsoSettings.From(nodeSource());
        // A repeated Initialize replaces the client; a post still pending on the old one is
        // cancelled and ends in SendAsync's log.
        client?.Dispose();
        client = new HttpClient { Timeout = RequestTimeout };
        consent = consentSource();
        if (consent is null)
        {
            Log.Warning(PelsoConsent.MissingConsentServiceWarning);
            RequestIdentifier();
            return;
        }
        // Unknown and Denied both skip the request here; a later change to Granted is picked up by
        // OnConsentChanged.
        if (consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted)
            RequestIdentifier();
        consent.ConsentStatusChanged += OnConsentChanged;
    }

    public void Deinitialize()
    {
        if (consent is not null)
            consent.ConsentStatusChanged -= OnConsentChanged;
        consent = null;
    }

    public Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var current = settings;
        var http = client;
        // False when Initialize has not run yet, or when Endpoint gives null because the server
        // address is empty or not absolute http or https.
        if (http is null || current.Endpoint(PelsoSettings.EventPath) is not { } endpoint)
            return Task.FromResult(false);
        string identifier = idfa;
        var service = consent;
        if (service is not null)
        {
            var analytics = service.GetConsentStatus(ConsentType.Analytics);
            PelsoConsent.Check(analytics);
            if (analytics == ConsentStatus.Denied)
                return Task.FromResult(false);
            // The stored identifier may date from before consent was withdrawn, so consent is read
            // per impression. With anything but Granted this event carries
            // NoAdvertisingIdentifier, while the idfa field keeps its value.
            if (service.GetConsentStatus(ConsentType.AdvertisingIdentifier) != ConsentStatus.Granted)
                identifier = PelsoConfigNode.NoAdvertisingIdentifier;
        }
        var record = new EventPayload
        {
            trackingIdfa = identifier,
            trackingIdfv = null,
            appId = current.AppId,
            placementName = adUnit == AdUnit.Banner ? "banner" : AdUnitConfiguration.DefaultPlacement,
            promotedAppName = adInfo.promotedAppName,
            promotedAppId = adInfo.promotedAppId,
            promotedAppType = adInfo.promotedMediaType,
            url = adInfo.clickTrackingUrl,
            asset = adInfo.creationId,
        };
        // Serialized before Task.Run, so the worker holds a finished string and a later change to
        // adInfo cannot alter the event.
        string json = PelsoJson.Write(record);
        lastEvent = Task.Run(() => SendAsync(http, endpoint, json));
        return Task.FromResult(true);
    }

    private static async Task SendAsync(HttpClient http, Uri endpoint, string json)
    {
        try
        {
            using var content = new StringContent(json, Encoding.UTF8, "application/json");
            using var answer = await http.PostAsync(endpoint, content).ConfigureAwait(false);
            if (answer.IsSuccessStatusCode)
                return;
            string text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            Log.ErrorFormat("[pelso] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}", (int)answer.StatusCode, text);
        }
        catch (HttpRequestException e)
        {
            Log.WarningFormat("[pelso] Failed to send impression event.\nException:{0}\nMessage:\n{1}", e.Source, e.Message);
        }
        catch (Exception e)
        {
            // A timeout lands here too: HttpClient reports it as a cancelled task, not as
            // HttpRequestException, so passing the 10 seconds of RequestTimeout is logged as an
            // error, not a warning.
            Log.ErrorFormat("[pelso] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", e.GetType().Name, e.Message);
        }
    }

    private void OnConsentChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.AdvertisingIdentifier)
            return;
        PelsoConsent.Check(status);
        if (status == ConsentStatus.Granted)
            RequestIdentifier();
    }

    private void RequestIdentifier()
    {
        try
        {
            // A null or blank identifier becomes NoAdvertisingIdentifier, others are trimmed.
            // Without a registered source the call is skipped and idfa stays as it was.
            identifierSource()?.TryRequestIdentifier(id =>
                idfa = string.IsNullOrWhiteSpace(id) ? PelsoConfigNode.NoAdvertisingIdentifier : id.Trim());
        }
        catch (Exception e)
        {
            Log.WarningFormat("[pelso] The advertising identifier request failed: {0}", e.Message);
        }
    }
}
