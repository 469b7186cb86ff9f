/*
 * Plays an ad network on a timeline: requests and shows become timed entries in one pending list,
 * and Pump runs the due ones at each frame start. An accepted Request picks its outcome at once,
 * FinishLoad later stores the ad or reports a failure, and Show moves a stored ad to the screen,
 * where Advance, CloseFullScreen or a scheduled play failure ends it. Requests are ignored until
 * the Initialized report has been delivered, so Initialize and a pump must come first. Reports
 * leave through Raise, outside the lock; closes and clicks raise theirs directly, without the
 * queue.
 */
using Slingway.Engine;

namespace Slingway.Game.Sdk.Ads.Simulation;

/// <summary>
/// An ad network that serves its ads inside the game window: interstitial cards with a countdown and a close
/// button, rewarded clips with a progress bar and the reward at their end, and a banner strip. Load time, fill,
/// errors, expiry, play failures and the order of the reward and close callbacks follow <see cref="Settings"/>;
/// a test scripts the outcome of each load with <see cref="Script"/>. Reports are queued and delivered when the
/// engine pumps the network at the start of a frame, so every callback runs on the main thread and never inside
/// the call that caused it.
/// </summary>
public sealed class SimulatedAdNetwork : EngineSystem, IAdNetwork
{
    /// <summary>How long a scripted <see cref="ScriptedOutcome.Expire"/> stays loaded.</summary>
    public const double ScriptedExpirySeconds = 1.0;
    /// <summary>How long a failing full-screen ad stays on screen before it reports the failure.</summary>
    public const double PlayFailureAfterSeconds = 0.5;

    /// <summary>
    /// Guards the pending, loaded, loading, script and request collections. It is released before a
    /// callback or queued action runs, so handlers can call back in without holding it.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// An entry carries either Event or Run, never both. Order numbers the entries as they are
    /// queued and settles ties between equal At times.
    /// </summary>
    private readonly List<(double At, long Order, AdNetworkEvent? Event, Action? Run)> pending = [];
    private readonly Dictionary<(AdFormat, string), Loaded> loaded = [];
    /// <summary>
    /// Holds a key from the accepted request until FinishLoad, which keeps a second load of the
    /// same format and unit from starting.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> loading = [];
    private readonly Dictionary<AdFormat, Queue<ScriptedOutcome>> scripts = [];
    private readonly Random random;
    private Func<double>? now;
    private long order;
    private int advertiserIndex;

    public SimulatedAdNetwork(AdNetworkSettings? settings = null, string name = "SimulatedMediation", Func<double>? clock = null)
    {
        Settings = settings ?? new AdNetworkSettings();
        Name = name;
        now = clock;
        // The seed is read only here; assigning Settings later changes rates and times but does
        // not restart the random sequence.
        random = Settings.Seed is { } seed ? new Random(seed) : new Random();
    }

    public AdNetworkSettings Settings { get; set; }
    public string Name { get; }
    public bool IsInitialized { get; private set; }
    public bool HasConsent { get; private set; }
    public string? AppKey { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public SimulatedFullScreenAd? OnScreen { get; private set; }

    /// <summary>The loaded banner, shown or hidden.</summary>
    public SimulatedBanner? Banner { get; private set; }

    /// <summary>Every request the network received, in order ("Rewarded:unit" ...), for tests.</summary>
    public List<string> Requests { get; } = [];

    public event Action<AdNetworkEvent>? Callback;

    /// <summary>
    /// Reads 0 until a clock is set by the constructor or OnAdded.
    /// </summary>
    internal double Now => now?.Invoke() ?? 0;

    /// <summary>
    /// A clock passed to the constructor wins over the engine's, so a test can drive time itself.
    /// </summary>
    protected override void OnAdded() => now ??= () => Engine.Clock.Seconds;

    protected override void FrameStart() => Pump();

    /// <summary>Queues the outcomes of the next loads of <paramref name="format"/>, in order.</summary>
    public void Script(AdFormat format, params ScriptedOutcome[] outcomes)
    {
        lock (gate)
        {
            // Outcomes are queued per format, not per unit, and a further call appends to those
            // still waiting.
            if (!scripts.TryGetValue(format, out var queue)) scripts[format] = queue = new Queue<ScriptedOutcome>();
            foreach (var o in outcomes) queue.Enqueue(o);
        }
    }

    public void Initialize(string appKey)
    {
        AppKey = appKey;
        if (IsInitialized) return;
        Emit(Settings.InitializeSeconds, new AdNetworkEvent(AdNetworkEventKind.Initialized, AdFormat.Rewarded, string.Empty));
    }

    public void SetConsent(bool granted) => HasConsent = granted;

    public void Request(AdFormat format, string unit)
    {
        unit ??= string.Empty;
        lock (gate)
        {
            // Logged before the checks below, so ignored requests appear in the list as well.
            Requests.Add(format + ":" + unit);
            // Such a request ends silently, with no report to the caller.
            if (!IsInitialized || loading.Contains((format, unit)) || loaded.ContainsKey((format, unit))) return;
            loading.Add((format, unit));
        }
        // With the defaults, a draw of 0.5 gives 0.5 + 0.5 * 1.3 = 1.15 seconds. A maximum below
        // the minimum counts as the minimum.
        double latency = Settings.MinLoadSeconds + random.NextDouble() * Math.Max(0, Settings.MaxLoadSeconds - Settings.MinLoadSeconds);
        // Chosen now rather than at the end of the load, so scripted outcomes follow request order
        // even when a later request finishes first.
        var outcome = NextOutcome(format);
        Schedule(latency, () => FinishLoad(format, unit, outcome));
    }

    public bool IsReady(AdFormat format, string unit)
    {
        lock (gate) return loaded.ContainsKey((format, unit ?? string.Empty));
    }

    public void Show(AdFormat format, string unit)
    {
        unit ??= string.Empty;
        Loaded? ad;
        lock (gate)
        {
            Requests.Add("Show " + format + ":" + unit);
            ad = null;
            // Removing the ad uses it up, so the next show needs a new load. If another ad is on
            // screen, the loaded one stays in place and only the failure below is reported.
            if (format != AdFormat.Banner && OnScreen is null) loaded.Remove((format, unit), out ad);
        }
        if (ad is null)
        {
            Emit(0, new AdNetworkEvent(AdNetworkEventKind.PlayFailed, format, unit, "no ad loaded"));
            return;
        }
        double duration = format == AdFormat.Rewarded ? Settings.RewardedClipSeconds : Settings.InterstitialCountdownSeconds;
        OnScreen = new SimulatedFullScreenAd(this, format, unit, ad.Advertiser, Now, duration, ad.Outcome == ScriptedOutcome.PlayFailure);
        Emit(0, new AdNetworkEvent(AdNetworkEventKind.Shown, format, unit));
        // Queued after Shown, whose lower order number puts it first when both have the same time.
        Emit(0, Impression(format, unit, ad.Advertiser));
        if (OnScreen.FailsToPlay)
        {
            // The local pins this ad, so the delayed action does nothing if it was closed, or
            // another ad took the screen, in the meantime.
            var failing = OnScreen;
            Schedule(PlayFailureAfterSeconds, () =>
            {
                if (OnScreen != failing) return;
                failing.IsClosed = true;
                OnScreen = null;
                Raise(new AdNetworkEvent(AdNetworkEventKind.PlayFailed, format, unit, "the ad stopped playing"));
            });
        }
    }

    public void SetBannerVisible(string unit, bool visible)
    {
        if (Banner is { } banner && banner.Unit == (unit ?? string.Empty)) banner.Visible = visible;
    }

    public void DestroyBanner(string unit)
    {
        if (Banner is { } banner && banner.Unit == (unit ?? string.Empty)) Banner = null;
        // The loaded entry must go too, or Request would keep ignoring this unit as already
        // loaded.
        lock (gate) loaded.Remove((AdFormat.Banner, unit ?? string.Empty));
    }

    /// <summary>A click on the banner strip.</summary>
    public void ClickBanner()
    {
        if (Banner is { Visible: true } banner) Raise(new AdNetworkEvent(AdNetworkEventKind.Clicked, AdFormat.Banner, banner.Unit));
    }

    /// <summary>Delivers the reports that are due and moves the ad on screen along. The engine calls it each frame.</summary>
    public void Pump()
    {
        // Fixed for the whole pump: entries queued by handlers run in this pass only if they are
        // due by this time.
        double t = Now;
        // Runs before the queue, so stale ads are dropped before due loads are stored.
        Advance(t);
        while (true)
        {
            AdNetworkEvent? next = null;
            Action? action = null;
            lock (gate)
            {
                int best = -1;
                // Picks the earliest time, then the lowest order. At t = 2, entries (2.0, 5),
                // (1.5, 7) and (2.0, 4) run as 7, 4, 5. The scan restarts each round because
                // actions and handlers may add entries.
                for (int i = 0; i < pending.Count; i++)
                    if (pending[i].At <= t && (best < 0 || pending[i].At < pending[best].At
                        || (pending[i].At == pending[best].At && pending[i].Order < pending[best].Order)))
                        best = i;
                if (best < 0) break;
                next = pending[best].Event;
                action = pending[best].Run;
                pending.RemoveAt(best);
            }
            if (action is not null) action();
            else Raise(next!);
        }
    }

    private void Advance(double t)
    {
        List<(AdFormat, string)>? expired = null;
        lock (gate)
            foreach (var (key, entry) in loaded)
                if (t >= entry.ExpiresAt) (expired ??= []).Add(key);
        // Keys are gathered first so that Expired handlers run outside the lock and the
        // enumeration.
        if (expired is not null)
            foreach (var key in expired)
            {
                lock (gate) loaded.Remove(key);
                // A stale banner goes without a report and its strip stays up; only the key is
                // freed, so a new request for the unit is accepted.
                if (key.Item1 == AdFormat.Banner) continue;
                Raise(new AdNetworkEvent(AdNetworkEventKind.Expired, key.Item1, key.Item2));
            }

        // An ad that is going to fail gets no reward or automatic close here; the action scheduled
        // by Show ends it.
        if (OnScreen is not { IsClosed: false, FailsToPlay: false } ad) return;
        if (ad.Format == AdFormat.Rewarded && !ad.RewardGranted && ad.Elapsed >= ad.Duration
            && Settings.RewardOrder == RewardCallbackOrder.RewardThenClose)
        {
            ad.RewardGranted = true;
            Raise(new AdNetworkEvent(AdNetworkEventKind.Rewarded, AdFormat.Rewarded, ad.Unit));
        }
        // A 15 second clip with a setting of 2 closes at 17 seconds. If a reward handler has
        // already closed the ad, the call returns without effect.
        if (Settings.AutoCloseSeconds >= 0 && ad.Elapsed >= ad.Duration + Settings.AutoCloseSeconds) CloseFullScreen(ad);
    }

    internal void CloseFullScreen(SimulatedFullScreenAd ad)
    {
        // Ignores a repeated close, an ad no longer on screen and an interstitial still counting
        // down.
        if (ad != OnScreen || ad.IsClosed || !ad.CanClose) return;
        ad.IsClosed = true;
        OnScreen = null;
        bool finished = ad.Elapsed >= ad.Duration;
        // Also reached with RewardThenClose when the clip ends and is closed before the next
        // Advance; the reward then follows the close too. A clip closed early skips this and
        // reports only Closed.
        if (ad.Format == AdFormat.Rewarded && finished && !ad.RewardGranted)
        {
            // The reward of a finished clip comes after the close on networks that report in that order.
            ad.RewardGranted = true;
            Raise(new AdNetworkEvent(AdNetworkEventKind.Closed, ad.Format, ad.Unit));
            Emit(Settings.LateRewardSeconds, new AdNetworkEvent(AdNetworkEventKind.Rewarded, AdFormat.Rewarded, ad.Unit));
            return;
        }
        Raise(new AdNetworkEvent(AdNetworkEventKind.Closed, ad.Format, ad.Unit));
    }

    internal void ClickFullScreen(SimulatedFullScreenAd ad)
    {
        if (ad == OnScreen && !ad.IsClosed) Raise(new AdNetworkEvent(AdNetworkEventKind.Clicked, ad.Format, ad.Unit));
    }

    private void FinishLoad(AdFormat format, string unit, ScriptedOutcome outcome)
    {
        // Freed before any report, so a LoadFailed handler can request the same unit again at
        // once.
        lock (gate) loading.Remove((format, unit));
        string? error = outcome switch
        {
            ScriptedOutcome.NoFill => "no fill",
            ScriptedOutcome.LoadError => "network error",
            _ => null,
        };
        if (error is not null)
        {
            Raise(new AdNetworkEvent(AdNetworkEventKind.LoadFailed, format, unit, error));
            return;
        }
        // Advertisers rotate over successful loads of all formats together; with four of them, the
        // fifth load shows the first again.
        var advertiser = SimulatedAdvertiser.All[advertiserIndex++ % SimulatedAdvertiser.All.Count];
        double expiry = outcome == ScriptedOutcome.Expire ? ScriptedExpirySeconds : Settings.ExpirySeconds;
        // The outcome is kept because a PlayFailure loads normally and only takes effect in Show.
        // Expiry counts from the end of the load, not from the request.
        lock (gate) loaded[(format, unit)] = new Loaded(outcome, advertiser, Now + expiry);
        if (format == AdFormat.Banner)
        {
            // A loaded banner appears at once, as on the mediation SDKs; the provider hides one it no longer wants.
            Banner = new SimulatedBanner(unit, advertiser, 320, Settings.BannerHeight) { Visible = true };
            Raise(new AdNetworkEvent(AdNetworkEventKind.Loaded, format, unit));
            // Show refuses banners, so their impression is reported on loading.
            Raise(Impression(format, unit, advertiser));
            return;
        }
        Raise(new AdNetworkEvent(AdNetworkEventKind.Loaded, format, unit));
    }

    private ScriptedOutcome NextOutcome(AdFormat format)
    {
        // A scripted outcome returns before any random draw for the outcome.
        lock (gate)
            if (scripts.TryGetValue(format, out var queue) && queue.Count > 0) return queue.Dequeue();
        // The rates apply in sequence: by default 3% fail, then 92% of the remaining 97% fill,
        // about 89% of all loads. Draws stay below 1, so a rate of 0 never hits and a fill rate of
        // 1 always fills.
        if (random.NextDouble() < Settings.LoadErrorRate) return ScriptedOutcome.LoadError;
        if (random.NextDouble() >= Settings.FillRate) return ScriptedOutcome.NoFill;
        if (format != AdFormat.Banner && random.NextDouble() < Settings.PlayFailureRate) return ScriptedOutcome.PlayFailure;
        return ScriptedOutcome.Fill;
    }

    private AdNetworkEvent Impression(AdFormat format, string unit, SimulatedAdvertiser advertiser)
    {
        double revenue = format switch { AdFormat.Rewarded => 0.012, AdFormat.Interstitial => 0.006, _ => 0.0004 };
        return new AdNetworkEvent(AdNetworkEventKind.Impression, format, unit)
        {
            Revenue = revenue,
            Impression = new Dictionary<string, object?>
            {
                ["adunit_id"] = unit,
                ["adunit_format"] = format.ToString(),
                ["network_name"] = Name,
                ["advertiser"] = advertiser.Name,
                ["publisher_revenue"] = revenue,
                ["currency"] = "USD",
            },
        };
    }

    private void Emit(double delay, AdNetworkEvent e)
    {
        // The number is taken under the lock, so it is unique and matches queueing order. A
        // negative delay counts as 0.
        lock (gate) pending.Add((Now + Math.Max(0, delay), order++, e, null));
    }

    private void Schedule(double delay, Action run)
    {
        lock (gate) pending.Add((Now + Math.Max(0, delay), order++, null, run));
    }

    private void Raise(AdNetworkEvent e)
    {
        // Set before the callback, so a handler of Initialized can already make requests that are
        // accepted.
        if (e.Kind == AdNetworkEventKind.Initialized) IsInitialized = true;
        Callback?.Invoke(e with { NetworkName = Name });
    }

    private sealed record Loaded(ScriptedOutcome Outcome, SimulatedAdvertiser Advertiser, double ExpiresAt);
}
