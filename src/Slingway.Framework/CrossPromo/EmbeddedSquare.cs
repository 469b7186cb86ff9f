/*
 * Plays promoted clips one after another on a single VideoPlayer attached to the host object given
 * to Show. Show stores its arguments and enters Showing on the main thread; the end of a clip or a
 * tap leads to Next, which asks the service for another ad, takes over its address and info and
 * enters Showing again. Every way out, whether a tap, a failed clip or no further ad, ends in
 * Hide, which sets isDestroyed for good. The targets in the service are told of clicks and
 * impressions with the info of the clip then displayed.
 */
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Video;
using Slingway.Framework.Utility;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// The promoted game's video, played by the engine's video player into a texture the menu shows. Each clip's end
/// moves on to the next game of the placement (or loops, or hides, as set); a tap reports the click and acts on the
/// "CrossPromo" node's click behaviour. Once hidden the square is finished: ask the service for a new one.
/// A clip the player cannot play raises <see cref="ShowFailed"/> and hides the square; the game goes on.
/// </summary>
public sealed class EmbeddedSquare : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";
    public const string PlainShowMessage =
        "This method is not supported for EmbeddedSquare. Cast your IAdUnit to EmbeddedSquare and invoke Show(RenderTexture, GameObject).";

    private readonly ICrossPromoService service;
    private VideoPlayer? player;
    private GameObject? host;
    private RenderTexture? targetTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAdHandler;
    private bool isDestroyed;

    public EmbeddedSquare(ICrossPromoService service, string assetUrl, DisplayedAdInfo info)
    {
        this.service = service ?? throw new ArgumentNullException(nameof(service));
        this.assetUrl = assetUrl ?? string.Empty;
        currentlyDisplayedAdInfo = info ?? throw new ArgumentNullException(nameof(info));
    }

    public string assetUrl { get; private set; }

    public bool isVideo { get; private set; } = true;

    public DisplayedAdInfo currentlyDisplayedAdInfo { get; private set; }

    public bool IsDestroyed => isDestroyed;

    public bool AutoExecuteImpression { get; set; } = true;

    public bool AutoDisplayNextCreation { get; set; } = true;

    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>The player playing the clip while shown.</summary>
    public VideoPlayer? Player => player;

    public event Action<IAd>? Shown;

    public event Action<IAd>? Hidden;

    public event Action<IAd>? ShowFailed;

    public event Action<IAd>? Clicked;

    public void Show() => Exceptions.Throw(new NotSupportedException(PlainShowMessage));

    public void Show(RenderTexture targetTexture, GameObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(DisposedMessage));
            ShowFailed?.Invoke(this);
            return;
        }
        ArgumentNullException.ThrowIfNull(hideElementDisplayingAdHandler);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(targetTexture);
        this.targetTexture = targetTexture;
        this.host = host;
        this.hideElementDisplayingAdHandler = hideElementDisplayingAdHandler;
        // Player and scene objects are touched on the main thread. Without a known main thread the
        // call runs directly. If Hide comes before a queued call runs, Showing finds the square
        // destroyed and does nothing.
        if (!ThreadUtility.HasMainThread || ThreadUtility.IsMainThread)
            Showing();
        else
            ThreadUtility.ExecuteOnMainThread(Showing);
    }

    public void Next()
    {
        if (isDestroyed)
        {
            Exceptions.Throw(new InvalidOperationException(DisposedMessage));
            ShowFailed?.Invoke(this);
            return;
        }
        // A missing placement becomes an empty string, for which CrossPromoService returns no ad,
        // so the square hides.
        string placement = currentlyDisplayedAdInfo.placementIdentifier ?? string.Empty;
        if (service.GetAd(AdUnit.EmbeddedSquare, placement) is EmbeddedSquare next)
        {
            // The new square only carries the next address and info; it is never shown itself.
            // This instance keeps its player, texture, host and event subscribers.
            assetUrl = next.assetUrl;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            Showing();
        }
        else
        {
            Hide();
        }
    }

    public void Click()
    {
        if (isDestroyed)
            return;
        Clicked?.Invoke(this);
        // Reported before the behaviour is applied, because Next replaces the displayed info and
        // the click would then be credited to the following game.
        service.ExecuteClick(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
        var behaviour = (service.GetAdUnitConfiguration(AdUnit.EmbeddedSquare) as EmbeddedSquareAdUnitConfiguration)
            ?.behaviourOnClick ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo;
        switch (behaviour)
        {
            case EmbeddedSquareBehaviourOnClick.DoNothing:
                break;
            case EmbeddedSquareBehaviourOnClick.Hide:
                Hide();
                break;
            default:
                Next();
                break;
        }
    }

    public void Hide()
    {
        if (isDestroyed)
            return;
        // Set before any callback, so a handler that calls Hide or Destroy again returns at once
        // and the events below are raised only once.
        isDestroyed = true;
        if (player is not null)
        {
            // Unsubscribed before Stop, so nothing the player raises from here on can start
            // another clip or a second Hide.
            player.LoopPointReached -= OnClipEnded;
            player.ErrorReceived -= OnPlayerFailed;
            player.Stop();
            if (!player.IsDestroyed && !player.GameObject.IsDestroyed)
                player.Destroy();
            player = null;
        }
        // The fields are emptied before the handler is called, so it already sees a finished
        // square that holds neither host nor texture.
        var handler = hideElementDisplayingAdHandler;
        hideElementDisplayingAdHandler = null;
        host = null;
        targetTexture = null;
        handler?.Invoke(this);
        Hidden?.Invoke(this);
        Hidden = null;
    }

    public void Destroy() => Hide();

    public void Impress()
    {
        // With automatic impressions, Showing has already reported this clip; a second report
        // would advance the waterfall again and skip a game.
        if (isDestroyed || AutoExecuteImpression)
            return;
        service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private void Showing()
    {
        if (isDestroyed || host is null || targetTexture is null)
            return;
        if (player is null || player.IsDestroyed)
        {
            // A VideoPlayer already on the host is adopted, and Hide later destroys it like one
            // added here. Subscribing only when a player is acquired keeps Next from attaching the
            // handlers twice, which would handle each clip end twice.
            player = host.GetComponent<VideoPlayer>() ?? host.AddComponent<VideoPlayer>();
            player.LoopPointReached += OnClipEnded;
            player.ErrorReceived += OnPlayerFailed;
        }
        player.TargetTexture = targetTexture;
        // Loops only when automatic advance is off and manual looping is on. With both off, the
        // clip plays once and OnClipEnded hides the square.
        player.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        player.Url = assetUrl;
        player.Play();
        // Raised for each clip, not once per square, and so is the automatic impression. That
        // impression advances the placement's queue, which lets the following Next receive a
        // different entry.
        Shown?.Invoke(this);
        if (AutoExecuteImpression)
            service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private void OnClipEnded(VideoPlayer _)
    {
        // When the clip loops, neither branch applies and the player carries on by itself.
        if (AutoDisplayNextCreation)
            Next();
        else if (!LoopCreationInManualMode)
            Hide();
    }

    private void OnPlayerFailed(VideoPlayer _, string message)
    {
        // The player has logged why, in one line.
        ShowFailed?.Invoke(this);
        // Hidden after ShowFailed, so its handlers still see the failed clip's info on a square
        // that is not yet destroyed.
        Hide();
    }
}
