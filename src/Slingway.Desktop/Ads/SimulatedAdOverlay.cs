/*
 * Polls the ad network once per frame and makes the window match it. Update handles the
 * full-screen ad first and the banner second, and that order matters because the banner hides
 * itself by looking at the shown field the first step has just set. A full-screen ad gets a new
 * object tree whenever the network's current ad changes, while the banner is built once and then
 * switched on and off. Timing and closing rules stay with the ad object; the buttons only call
 * back into it or the network.
 */
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.Sdk.Ads;
using Slingway.Game.Sdk.Ads.Simulation;
using Slingway.Game.UI;

namespace Slingway.Desktop.Ads;

/// <summary>
/// Draws the simulated network's ads in the game window: the interstitial card with its countdown and close
/// button, the rewarded clip with its progress bar, and the 320x50 banner strip at the bottom centre. It only
/// mirrors the network's state each frame; clicks go back to the network.
/// </summary>
public sealed class SimulatedAdOverlay : Component
{
    /// <summary>
    /// Higher than the banner's order, so a full-screen ad is drawn above the strip.
    /// </summary>
    public const int FullScreenSortOrder = 29800;
    public const int BannerSortOrder = 29500;
    public const float CloseButtonSize = 72f;
    public const float ProgressBarWidth = 600f;
    public const float ProgressBarHeight = 18f;
    /// <summary>
    /// Offset from the bottom edge; the reward text is placed 50 further up, at 140.
    /// </summary>
    public const float ProgressBarBottom = 90f;

    /// <summary>The close button's disc, and the progress bar's track and fill.</summary>
    public static readonly Color CloseColor = new(1f, 1f, 1f);
    public static readonly Color TrackColor = new(0.18f, 0.18f, 0.2f);
    public static readonly Color FillColor = new(0.2f, 0.85f, 0.35f);

    private SimulatedAdNetwork? network;
    /// <summary>
    /// The ad that the current object tree was built for, or null when none is up. A difference
    /// from the network's ad triggers a rebuild.
    /// </summary>
    private SimulatedFullScreenAd? shown;
    private GameObject? fullScreen;
    /// <summary>
    /// References into the fullScreen tree, valid only as long as it lives. progressFill is set for
    /// rewarded ads only.
    /// </summary>
    private RectTransform? closeButton, clipBall, progressFill;
    /// <summary>
    /// Shows bare digits for an interstitial and a sentence about the reward for a rewarded clip.
    /// </summary>
    private Text? countdown;
    /// <summary>
    /// The seconds last written to the countdown; -1 stands for nothing written yet, so a new ad
    /// gets its text on its first frame.
    /// </summary>
    private int shownSeconds = -1;
    private GameObject? banner;
    /// <summary>
    /// Whose name and colour the strip carries now; null until it is first filled.
    /// </summary>
    private SimulatedAdvertiser? bannerAdvertiser;
    private Image? bannerImage;
    private Text? bannerText;

    public SimulatedAdNetwork? Network
    {
        get => network;
        set => network = value;
    }

    /// <summary>The close button while one is on screen (tests click it).</summary>
    public RectTransform? CloseButton => closeButton is { GameObject.ActiveSelf: true } ? closeButton : null;

    /// <summary>
    /// Null while no ad is up and during an interstitial, which has no bar.
    /// </summary>
    public RectTransform? ProgressFill => progressFill;

    public GameObject? BannerStrip => banner is { ActiveSelf: true } ? banner : null;

    protected override void Update()
    {
        // Until a network is assigned there is nothing to mirror.
        if (network is null) return;
        SyncFullScreen(network.OnScreen);
        SyncBanner(network.Banner);
    }

    private void SyncFullScreen(SimulatedFullScreenAd? ad)
    {
        if (ad != shown)
        {
            // Destroying the root takes its children along, so the references to them are cleared
            // below as well.
            if (fullScreen is not null) Engine.Destroy(fullScreen);
            fullScreen = null;
            closeButton = clipBall = progressFill = null;
            countdown = null;
            shown = ad;
            shownSeconds = -1;
            if (ad is not null) BuildFullScreen(ad);
        }
        if (ad is null) return;
        if (ad.Format == AdFormat.Interstitial)
        {
            // The button and the countdown occupy the same spot, so exactly one of them is active.
            closeButton!.GameObject.SetActive(ad.CanClose);
            countdown!.GameObject.SetActive(!ad.CanClose);
            // Texts change once a second, not every frame.
            if (ad.SecondsLeft != shownSeconds)
            {
                shownSeconds = ad.SecondsLeft;
                countdown.Value = shownSeconds.ToString(CultureInfo.InvariantCulture);
            }
            // An interstitial's ball stays at the centre and it has no bar. For a rewarded ad the
            // close button is not switched here and stays as it was built.
            return;
        }
        float t = (float)ad.Elapsed;
        // The position comes from elapsed time alone, not from the last frame. Sideways it swings
        // 210 each way in about 3 s; the absolute value makes the height bounce between -80 and
        // 80, four times per full swing.
        clipBall!.AnchoredPosition = new Vector2(MathF.Sin(t * 2.1f) * 210f, MathF.Abs(MathF.Sin(t * 4.2f)) * 160f - 80f);
        // Only the width changes: a progress of 0.25 gives 150 of the 600.
        progressFill!.SizeDelta = new Vector2(ProgressBarWidth * ad.Progress, ProgressBarHeight);
        if (ad.SecondsLeft != shownSeconds)
        {
            shownSeconds = ad.SecondsLeft;
            countdown!.Value = shownSeconds == 0 ? "Reward earned" : "Reward in " + shownSeconds.ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    /// <summary>
    /// Builds the tree for one ad and fills in the references that SyncFullScreen uses right
    /// afterwards in the same frame. The countdown starts empty and gets its text there.
    /// </summary>
    private void BuildFullScreen(SimulatedFullScreenAd ad)
    {
        var a = ad.Advertiser;
        fullScreen = Engine.CreateObject("SimulatedAd " + ad.Format);
        // Keeps the tree through a scene load; otherwise shown would still name the ad while its
        // objects were gone.
        fullScreen.DontDestroyOnLoad();
        UiBuilder.Canvas(fullScreen, FullScreenSortOrder);
        var root = fullScreen.Transform;
        // The backdrop takes every tap meant for the game beneath.
        UiBuilder.Image(UiBuilder.Stretched(Engine, root, "Backdrop"), null, ad.Format == AdFormat.Rewarded ? new Color(0.06f, 0.06f, 0.08f) : Dark(a.Background), raycast: true);
        var art = UiArt.Shared;

        var card = UiBuilder.Rect(Engine, root, "Card", new Vector2(0.5f, 0.5f), new Vector2(600f, 760f), Vector2.Zero);
        UiBuilder.Image(card, art.RoundedRect(36), Argb(a.Background), type: ImageType.Sliced);
        var title = UiBuilder.Rect(Engine, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(560f, 80f), new Vector2(0f, -80f));
        UiBuilder.Label(title, a.Name, 46, Color.White, FontStyle.Bold).FontPath = UiArt.TitleFont;
        var tagline = UiBuilder.Rect(Engine, card.Transform, "Tagline", new Vector2(0.5f, 1f), new Vector2(560f, 60f), new Vector2(0f, -150f));
        UiBuilder.Label(tagline, a.Tagline, 26, new Color(1f, 1f, 1f, 0.85f)).FontPath = UiArt.BodyFont;

        var stage = UiBuilder.Rect(Engine, card.Transform, "Art", new Vector2(0.5f, 0.5f), new Vector2(480f, 360f), new Vector2(0f, -10f));
        UiBuilder.Image(stage, art.RoundedRect(28), Dark(a.Background), type: ImageType.Sliced);
        clipBall = UiBuilder.Rect(Engine, stage.Transform, "Hero", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero);
        UiBuilder.Image(clipBall, art.Disc(), Argb(a.Accent));

        var cta = UiBuilder.Rect(Engine, card.Transform, "Play", new Vector2(0.5f, 0f), new Vector2(360f, 96f), new Vector2(0f, 90f));
        UiBuilder.Image(cta, art.RoundedRect(40), Argb(a.Accent), raycast: true, type: ImageType.Sliced);
        // Bound to this very ad object. The next ad builds its own buttons, so a listener never
        // has to be moved.
        cta.GameObject.AddComponent<Button>().OnClick.AddListener(ad.Click);
        UiBuilder.Label(UiBuilder.Stretched(Engine, cta.Transform, "Label"), "Play free", 38, Dark(a.Background), FontStyle.Bold).FontPath = UiArt.TitleFont;

        var badge = UiBuilder.Rect(Engine, root, "AdBadge", new Vector2(0f, 1f), new Vector2(70f, 40f), new Vector2(60f, -50f));
        UiBuilder.Image(badge, art.RoundedRect(12), new Color(0f, 0f, 0f, 0.55f), type: ImageType.Sliced);
        UiBuilder.Label(UiBuilder.Stretched(Engine, badge.Transform, "Label"), "Ad", 24, Color.White, FontStyle.Bold).FontPath = UiArt.TitleFont;

        // The offset is -60 on both axes: half of 72 plus a margin of 24 from the corner.
        closeButton = UiBuilder.Rect(Engine, root, "Close", new Vector2(1f, 1f), new Vector2(CloseButtonSize, CloseButtonSize),
            new Vector2(-CloseButtonSize * 0.5f - 24f, -CloseButtonSize * 0.5f - 24f));
        UiBuilder.Image(closeButton, art.Disc(), CloseColor, raycast: true);
        closeButton.GameObject.AddComponent<Button>().OnClick.AddListener(ad.Close);
        UiBuilder.Label(UiBuilder.Stretched(Engine, closeButton.Transform, "Cross"), "\u00d7", 54, new Color(0.1f, 0.1f, 0.12f), FontStyle.Bold).FontPath = UiArt.TitleFont;

        if (ad.Format == AdFormat.Interstitial)
        {
            // Takes the close button's anchor, size and position, so the cross appears just where
            // the digits were.
            var timer = UiBuilder.Rect(Engine, root, "Countdown", new Vector2(1f, 1f), new Vector2(CloseButtonSize, CloseButtonSize),
                closeButton.AnchoredPosition);
            countdown = UiBuilder.Label(timer, string.Empty, 40, Color.White, FontStyle.Bold);
            countdown.FontPath = UiArt.TitleFont;
            return;
        }
        var track = UiBuilder.Rect(Engine, root, "Progress", new Vector2(0.5f, 0f), new Vector2(ProgressBarWidth, ProgressBarHeight), new Vector2(0f, ProgressBarBottom));
        UiBuilder.Image(track, null, TrackColor);
        progressFill = Engine.CreateObject("Fill", track.Transform).AddComponent<RectTransform>();
        // Anchor and pivot both sit at the track's left edge, so a growing width extends the fill
        // to the right only.
        progressFill.AnchorMin = progressFill.AnchorMax = new Vector2(0f, 0.5f);
        progressFill.Pivot = new Vector2(0f, 0.5f);
        progressFill.SizeDelta = new Vector2(0f, ProgressBarHeight);
        UiBuilder.Image(progressFill, null, FillColor);
        var reward = UiBuilder.Rect(Engine, root, "RewardTimer", new Vector2(0.5f, 0f), new Vector2(ProgressBarWidth, 50f), new Vector2(0f, ProgressBarBottom + 50f));
        countdown = UiBuilder.Label(reward, string.Empty, 30, Color.White);
        countdown.FontPath = UiArt.BodyFont;
    }

    private void SyncBanner(SimulatedBanner? strip)
    {
        // A full-screen ad hides the strip even if the network still calls it visible; the strip
        // returns once that ad is gone.
        bool visible = strip is { Visible: true } && shown is null;
        if (!visible)
        {
            // Switched off, not destroyed, so the next showing reuses the same objects. Before the
            // first showing there is nothing to switch.
            banner?.SetActive(false);
            return;
        }
        if (banner is null)
        {
            banner = Engine.CreateObject("SimulatedBanner");
            banner.DontDestroyOnLoad();
            UiBuilder.Canvas(banner, BannerSortOrder);
            var rect = Engine.CreateObject("Strip", banner.Transform).AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(strip!.Width, strip.Height);
            bannerImage = UiBuilder.Image(rect, null, Color.White, raycast: true);
            // Reads the field at the moment of the click, because the strip outlives single ads
            // and the network can be set again.
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => network?.ClickBanner());
            bannerText = UiBuilder.Label(UiBuilder.Stretched(Engine, rect.Transform, "Label"), string.Empty, 18, Color.White, FontStyle.Bold);
            bannerText.FontPath = UiArt.TitleFont;
        }
        banner.SetActive(true);
        // Also true on the first pass, when bannerAdvertiser is still null, so the empty label and
        // white fill are replaced at once. Later frames with the same advertiser write nothing.
        if (strip!.Advertiser != bannerAdvertiser)
        {
            bannerAdvertiser = strip.Advertiser;
            bannerImage!.Color = Argb(strip.Advertiser.Background);
            bannerText!.Value = strip.Advertiser.Name + "  \u25b6  Play free";
        }
    }

    /// <summary>
    /// Unpacks alpha, red, green and blue from the highest byte down and scales each to 0..1:
    /// 0xFF336699 becomes red 0.2, green 0.4, blue 0.6, alpha 1.
    /// </summary>
    public static Color Argb(uint argb) => new(((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, ((argb >> 24) & 0xFF) / 255f);

    /// <summary>
    /// Scales the three colour channels to 55 percent, so 0.2, 0.4, 0.6 becomes 0.11, 0.22, 0.33.
    /// The alpha of the input is not passed on.
    /// </summary>
    private static Color Dark(uint argb)
    {
        var c = Argb(argb);
        return new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);
    }
}
