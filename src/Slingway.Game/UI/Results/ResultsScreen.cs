/*
 * Assembles the results UI in one static call, Build, which creates the objects, sets their
 * components' fields and connects the clicks. Order matters: later siblings draw over earlier
 * ones, and the dial and the plain button stay inactive until wired, because enabling them already
 * uses those fields. At run time control passes from a collect button through its
 * OnRewardCollected to the panel, which swaps the collect group for the next button, whose click
 * goes to NextClicked. The component itself keeps only references to the finished parts, for code
 * that drives the screen from outside.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.Core.States;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The results screen after a run, built in code under a canvas: the title banner, the count-up of bonus and coins,
/// the multiplier dial with its video button, the plain collect button, the next button, the wallet the coins fly
/// to and the coin flight itself. Laid out for a 720 × 1280 reference canvas, anchored to its middle.
/// </summary>
public sealed class ResultsScreen : Component
{
    public const string ObjectName = "Results";
    /// <summary>
    /// Share of a full turn left free at each end of the sweep. With 0.25 the sectors get 1 - 2 ×
    /// 0.25 = half a turn, the upper half of the dial, and the lower half stays free for the video
    /// button.
    /// </summary>
    public const float DialBoundsOffset = 0.25f;
    /// <summary>Radius of the dial's sectors in reference units; its centre sits <see cref="DialY"/> above the middle.</summary>
    public const float DialRadius = 240f, DialY = -80f;
    /// <summary>Heights of the title banner's and the count-up card's middles above the canvas middle, clear of the HUD.</summary>
    public const float BannerY = 400f, CardY = 250f;

    /// <summary>
    /// Only the starting tint: GameOverPanel replaces it with its win or loss backdrop whenever a
    /// show starts, so a lasting change belongs there.
    /// </summary>
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.14f, 0.62f);
    public static readonly Color Card = new(0.99f, 0.97f, 0.92f);
    public static readonly Color Ink = new(0.16f, 0.12f, 0.26f);
    public static readonly Color ButtonGreen = new(0.22f, 0.78f, 0.36f);
    public static readonly Color ButtonBlue = new(0.24f, 0.55f, 0.98f);

    /// <summary>
    /// Build assigns these references in its last lines. Until then they are null despite their
    /// non-nullable types, so nothing that runs during the build may read them through the screen.
    /// </summary>
    public GameOverPanel Panel { get; private set; } = null!;
    public LevelStatisticsView Statistics { get; private set; } = null!;
    public ClockRewardButton Dial { get; private set; } = null!;
    public CollectRewardButton PlainCollect { get; private set; } = null!;
    public Button NextButton { get; private set; } = null!;
    public CurrencyAnimation Flight { get; private set; } = null!;
    /// <summary>Null when the composition brought its own wallet counter.</summary>
    public ResultsWallet? Wallet { get; private set; }

    /// <summary>Builds the screen under <paramref name="canvasRoot"/>; <paramref name="withWallet"/> false when the
    /// composition's own wallet counter is the coins' target.</summary>
    public static ResultsScreen Build(GameEngine engine, Transform canvasRoot, bool withWallet = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var art = UiArt.Shared;
        var icons = ResultsArt.Shared;
        var center = new Vector2(0.5f, 0.5f);

        var rootRect = Stretched(engine, canvasRoot, ObjectName);
        var screen = rootRect.GameObject.AddComponent<ResultsScreen>();

        // ---- the panel, shown in GAME_OVER -------------------------------------------------------------------
        var panelRect = Stretched(engine, rootRect.Transform, "GameOverPanel");
        var backdrop = Image(Stretched(engine, panelRect.Transform, "Backdrop"), null, Backdrop, raycast: true);
        var ending = Image(Stretched(engine, panelRect.Transform, "Ending"), icons.Confetti(), Color.White with { A = 0.8f });
        // On the 720 × 1280 reference, 4 by 7 repeats make tiles of 180 by about 183 units, so the
        // square confetti tile keeps its shape nearly undistorted.
        ending.TextureScale = new Vector2(4f, 7f);
        // Stays off until a show finds the level ending. The panel's Update returns early while
        // the image is disabled, so it doesn't scroll either.
        ending.Enabled = false;

        var glow = Image(Rect(engine, panelRect.Transform, "Glow", center, new Vector2(900f, 700f), new Vector2(0f, BannerY - 30f)), art.Glow(),
            new Color(1f, 0.85f, 0.35f, 0.55f));
        var bannerRect = Raised(engine, panelRect.Transform, "Banner", new Vector2(580f, 124f), new Vector2(0f, BannerY), 30, out _);
        // Raised returns a body without a graphic, so each caller adds its own image. The gold
        // here lasts until the first show, which picks the win or loss colour.
        var banner = Image(bannerRect, art.RoundedRect(30), ResultsArt.Gold, type: ImageType.Sliced);
        var title = Label(Stretched(engine, bannerRect.Transform, "Title"), "", 62, Color.White, FontStyle.Bold);
        Outline(title, new Color(0.2f, 0.1f, 0.2f, 0.55f));

        // The count-up card.
        var cardRect = Raised(engine, panelRect.Transform, "Statistics", new Vector2(540f, 150f), new Vector2(0f, CardY), 26, out _);
        Image(cardRect, art.RoundedRect(26), Card, type: ImageType.Sliced);
        var bonus = Label(Rect(engine, cardRect.Transform, "Bonus", center, new Vector2(500f, 60f), new Vector2(0f, 34f)), "", 40, Ink, FontStyle.Bold);
        var coins = Label(Rect(engine, cardRect.Transform, "Coins", center, new Vector2(500f, 60f), new Vector2(0f, -34f)), "", 40, Ink, FontStyle.Bold);
        // The count-up texts end in the inline coin, which is drawn from this sprite set, so both
        // labels need it.
        bonus.Sprites = coins.Sprites = icons.InlineIcons();
        // The labels are set after the component is added. Should its enabling run before that,
        // Show skips null labels and the next Update of the count fills them.
        var stats = cardRect.GameObject.AddComponent<LevelStatisticsView>();
        stats.bonus = bonus;
        stats.coins = coins;

        // ---- collect buttons and the dial ---------------------------------------------------------------------
        var collect = Stretched(engine, panelRect.Transform, "Collect");
        // The side is 2 × 240 + 40 = 520 units, just enough to hold the face, which is 516 wide.
        var dialRect = Rect(engine, collect.Transform, "Dial", center, new Vector2(2f * DialRadius + 40f, 2f * DialRadius + 40f), new Vector2(0f, DialY));
        // The buttons start once wired: their first enabling reads what the builder set.
        dialRect.GameObject.SetActive(false);
        var dialGroup = dialRect.GameObject.AddComponent<CanvasGroup>();
        var container = Rect(engine, dialRect.Transform, "Areas", center, new Vector2(2f * DialRadius, 2f * DialRadius), Vector2.Zero);
        // Sectors count from 45° past the top; this turn centres their sweep on the top of the dial.
        container.Transform.LocalEulerAngles = new Vector3(0f, 0f, 135f);
        // The dial's face: a soft dark arc a little wider than the sectors, behind them.
        var face = Image(Rect(engine, container.Transform, "Face", center, new Vector2(2f * DialRadius + 36f, 2f * DialRadius + 36f), Vector2.Zero),
            art.Ring(0.56f), new Color(0.05f, 0.06f, 0.18f, 0.6f), type: ImageType.Filled);
        // A radial fill starts at the image's own top and runs clockwise. Its turn and its amount
        // are set further down, because they depend on the sectors that exist only after SetUp.
        face.FillMethod = FillMethod.Radial360;
        face.FillOrigin = FillOrigin.Top;
        face.FillClockwise = true;
        var origin = BuildAreaTemplate(engine, container, icons);
        // A point without size at the dial's centre. Its 45° and the container's 135° add up to
        // 180°, so an unturned needle points straight down; a quarter turn clockwise brings it to
        // the left end of the sweep, half a turn to the top.
        var needlePivot = Rect(engine, container.Transform, "NeedlePivot", center, Vector2.Zero, Vector2.Zero);
        needlePivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var needle = Rect(engine, needlePivot.Transform, "Needle", center, new Vector2(24f, DialRadius + 14f), Vector2.Zero);
        // With the pivot at the bottom middle the needle turns about its foot, which lies at the
        // dial's centre. Left in the middle, the pivot would make it spin like a propeller.
        needle.Pivot = new Vector2(0.5f, 0f);
        // Centred in the 254-unit needle, the 250-unit shape ends 252 from the centre, so the tip
        // stands 12 units out past the sectors' edge.
        var needleShape = Rect(engine, needle.Transform, "Shape", new Vector2(0.5f, 0.5f), new Vector2(20f, DialRadius + 10f), Vector2.Zero);
        Image(needleShape, art.RoundedRect(10), Color.White, type: ImageType.Sliced);
        // Created after the sectors' container, so the coin covers the needle's foot.
        var hub = Rect(engine, dialRect.Transform, "Hub", center, new Vector2(64f, 64f), Vector2.Zero);
        Image(hub, icons.Coin(), Color.White);

        // The reward being paid, over the dial's middle.
        var rewardRect = Rect(engine, dialRect.Transform, "Reward", center, new Vector2(300f, 90f), new Vector2(0f, 90f));
        Image(rewardRect, art.RoundedRect(40), new Color(0.1f, 0.1f, 0.25f, 0.85f), type: ImageType.Sliced);
        var rewardLabel = Label(Stretched(engine, rewardRect.Transform, "Amount"), "", 50, ResultsArt.Gold, FontStyle.Bold);
        rewardLabel.Sprites = icons.InlineIcons();
        var rewardContent = rewardRect.GameObject.AddComponent<UiAnimation>();
        // Detached from the game state, unlike the panel: the dial gets this animation as its
        // rewardContent, and GAME_OVER alone must not bring the amount up.
        rewardContent.UseGameStateToShowHide = false;
        rewardContent.fadeInOut = true;
        rewardContent.ShowDuration = 0.25f;
        rewardContent.animScale = true;
        rewardContent.showScale = Vector3.One;
        rewardContent.hideScale = new Vector3(0.6f, 0.6f, 1f);
        rewardContent.scaleEase = Ease.OutBack;

        // The video button under the dial: the tap that stops the needle.
        var videoRect = Raised(engine, dialRect.Transform, "Video", new Vector2(430f, 120f), new Vector2(0f, -90f), 40, out _);
        var videoImage = Image(videoRect, art.RoundedRect(40), ButtonGreen, raycast: true, type: ImageType.Sliced);
        var videoButton = videoRect.GameObject.AddComponent<Button>();
        videoButton.TargetGraphic = videoImage;
        var get = Label(Rect(engine, videoRect.Transform, "Get", new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), new Vector2(-95f, 0f)), "", 44, Color.White, FontStyle.Bold);
        var maxReward = Label(Rect(engine, videoRect.Transform, "Max", new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), new Vector2(95f, 0f)), "", 44, Color.White, FontStyle.Bold);
        get.Sprites = maxReward.Sprites = icons.InlineIcons();
        Outline(get, new Color(0.05f, 0.3f, 0.1f, 0.6f));
        Outline(maxReward, new Color(0.05f, 0.3f, 0.1f, 0.6f));

        // The plain collect button, enlarged when the dial is hidden.
        var plainRect = Raised(engine, collect.Transform, "PlainCollect", new Vector2(260f, 76f), new Vector2(0f, -330f), 30, out var plainGroup);
        // Inactive while being wired: the first enabling draws a multiplier from rewardMultipliers
        // and writes the reward label, so both must be set by then.
        plainRect.GameObject.SetActive(false);
        var plainImage = Image(plainRect, art.RoundedRect(30), ButtonBlue, raycast: true, type: ImageType.Sliced);
        var plainButton = plainRect.GameObject.AddComponent<Button>();
        plainButton.TargetGraphic = plainImage;
        var plainLabel = Label(Stretched(engine, plainRect.Transform, "Amount"), "", 34, Color.White, FontStyle.Bold);
        plainLabel.Sprites = icons.InlineIcons();
        Outline(plainLabel, new Color(0.05f, 0.1f, 0.35f, 0.6f));

        var plain = plainRect.GameObject.AddComponent<CollectRewardButton>();
        plain.button = plainButton;
        // A single candidate makes the draw on each enabling certain: Random.Next(1) is 0, which
        // picks 1. The field below is set as well, since its default of 2 would otherwise hold
        // until the first enabling.
        plain.rewardMultipliers = [1];
        plain.rewardMultiplier = 1;
        plain.reward = plainLabel;
        plainButton.OnClick.AddListener(plain.Collect);

        var dial = dialRect.GameObject.AddComponent<ClockRewardButton>();
        dial.button = videoButton;
        dial.isRewardedVideo = true;
        dial.origin = origin;
        dial.areaContainer = container.Transform;
        dial.indicator = needle.Transform;
        dial.get = get;
        dial.maxReward = maxReward;
        dial.reward = rewardLabel;
        dial.rewardContent = rewardContent;
        dial.boundsOffset = DialBoundsOffset;
        dial.canvasGroup = dialGroup;
        // The group rather than the body, so the shadow follows whatever the dial does to the
        // button.
        dial.normalRewardButton = plainGroup.Transform;
        // The top multiplier's sector is the narrowest to hit, though drawn with a double fill.
        dial.areaSize = new AnimationCurve(new Keyframe(0f, 1.3f), new Keyframe(0.75f, 0.55f));
        dial.areasGradient = new Gradient(
            [new GradientColorKey(new Color(0.2f, 0.75f, 1f), 0f), new GradientColorKey(new Color(0.45f, 0.9f, 0.4f), 0.3f),
             new GradientColorKey(new Color(1f, 0.74f, 0.18f), 0.55f), new GradientColorKey(new Color(1f, 0.33f, 0.42f), 0.8f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        // The tap goes to Clicked and not straight to Collect, because the needle has to stop on a
        // sector before there is a multiplier to pay.
        videoButton.OnClick.AddListener(dial.Clicked);
        // Has to come after the template, container, offset, size curve and gradient are set, and
        // before dial.areas is read below to fit the face.
        dial.SetUp();
        // The face spans the sectors' sweep and the last one's longer fill, with a margin each side.
        const float margin = 0.012f;
        // The end angle is in degrees and negative for clockwise, so the sign is flipped to get a
        // share of the turn: -36° gives 0.1. Without sectors the tail is 0.
        float tail = dial.areas.Count > 0 ? -dial.areas[^1].localEndRot / 360f : 0f;
        // Starts the face one margin before the first sector: 45 - 360 × (0.25 - 0.012) = -40.68°.
        // With the container's 135° that is 94.32°, or 4.32° before the dial's left horizontal.
        face.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f - 360f * (dial.boundsOffset - margin));
        // With an offset of 0.25 this is 0.5 + 0.024 + tail; a tail of 0.1 fills 0.624 of the
        // circle.
        face.FillAmount = 1f - 2f * dial.boundsOffset + tail + 2f * margin;
        dialRect.GameObject.SetActive(true);
        // From its first activation on, the plain button listens to the shared start and end of
        // collecting, which disable and re-enable it when another button collects.
        plainRect.GameObject.SetActive(true);

        // ---- after the collect: the next button ---------------------------------------------------------------
        var nextRect = Raised(engine, panelRect.Transform, "Next", new Vector2(360f, 110f), new Vector2(0f, -330f), 40, out var nextGroup);
        var nextImage = Image(nextRect, art.RoundedRect(40), ButtonGreen, raycast: true, type: ImageType.Sliced);
        var next = nextRect.GameObject.AddComponent<Button>();
        next.TargetGraphic = nextImage;
        var nextLabel = Label(Stretched(engine, nextRect.Transform, "Caption"), ResultsText.Localized("next", "Next"), 48, Color.White, FontStyle.Bold);
        Outline(nextLabel, new Color(0.05f, 0.3f, 0.1f, 0.6f));
        nextRect.GameObject.AddComponent<UIButton>();
        nextGroup.GameObject.SetActive(false);

        // The panel reads its fields when a show starts, not in Awake, so filling them after
        // adding the component is early enough as long as no show begins during the build.
        var panel = panelRect.GameObject.AddComponent<GameOverPanel>();
        panel.ShowGameStates = [GameState.GAME_OVER];
        panel.fadeInOut = true;
        panel.ShowDuration = 0.35f;
        panel.HideDuration = 0.25f;
        panel.animScale = true;
        panel.showScale = Vector3.One;
        panel.hideScale = new Vector3(0.92f, 0.92f, 1f);
        panel.scaleEase = Ease.OutBack;
        panel.endingImage = ending;
        panel.title = title;
        panel.banner = banner;
        panel.glow = glow;
        panel.backdrop = backdrop;
        // Holds both the dial and the plain button. Reactivating it at the next show enables them
        // again, which redraws the plain button's amount for the new run.
        panel.collectGroup = collect.GameObject;
        panel.nextGroup = nextGroup.GameObject;
        // Either way of collecting leads to the same step. CollectRewardButton raises this event
        // only after paying; a failed video just ends the collect, so the collect buttons stay up.
        plain.OnRewardCollected.AddListener(panel.RewardCollected);
        dial.OnRewardCollected.AddListener(panel.RewardCollected);
        next.OnClick.AddListener(panel.NextClicked);

        // ---- the wallet and the coin flight, above the panel ---------------------------------------------------
        if (withWallet) screen.Wallet = BuildWallet(engine, panelRect.Transform, icons);
        // A later sibling of the panel rather than its child, so the coins draw above it and don't
        // take on its fade or scale.
        var flightRect = Rect(engine, rootRect.Transform, "CoinFlight", center, new Vector2(10f, 10f), Vector2.Zero);
        // Must be added before CurrencyAnimation, whose Awake looks for an emitter on the object
        // and adds one of its own when it finds none.
        var particles = flightRect.GameObject.AddComponent<UiParticleSystem>();
        particles.MaxParticles = 400;
        particles.Sprite = icons.Coin();
        particles.StartSize = new ParticleRange(38f, 50f);
        // Seconds until a coin lands, so a flight lasts at most about 1.25. The default position
        // curve stays at 0 for the first 35% of a life, letting coins scatter before they are
        // drawn to the wallet.
        particles.StartLifetime = new ParticleRange(0.85f, 1.25f);
        particles.StartSpeed = new ParticleRange(180f, 520f);
        particles.ShapeRadius = 30f;
        particles.AngularVelocity = new ParticleRange(-200f, 200f);
        var flight = flightRect.GameObject.AddComponent<CurrencyAnimation>();
        // Applies only to gains above the default gap of 80: 80 coins send 80 particles, 300 send
        // 150. The shown amount is scaled by the particles emitted, so it still ends on the full
        // sum.
        flight.ParticlesCountMultipler = 0.5f;

        screen.Panel = panel;
        screen.Statistics = stats;
        screen.Dial = dial;
        screen.PlainCollect = plain;
        screen.NextButton = next;
        screen.Flight = flight;
        return screen;
    }

    /// <summary>
    /// Makes the pattern sector the dial receives as its origin. It has the container's full size
    /// and centre, so turning it moves the sector round the dial.
    /// </summary>
    private static ClockRewardArea BuildAreaTemplate(GameEngine engine, RectTransform container, ResultsArt icons)
    {
        var size = new Vector2(2f * DialRadius, 2f * DialRadius);
        var rect = Rect(engine, container.Transform, "AreaTemplate", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var fill = Image(rect, UiArt.Shared.Ring(0.46f), Color.White, type: ImageType.Filled);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        // An arm without size at the dial's centre. The label sits 0.77 × 240 = 184.8 units out,
        // so turning the arm carries it along the ring.
        var labelPivot = Rect(engine, rect.Transform, "LabelPivot", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var label = Label(Rect(engine, labelPivot.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(110f, 56f), new Vector2(0f, DialRadius * 0.77f)),
            "", 38, Color.White, FontStyle.Bold);
        Outline(label, new Color(0.08f, 0.06f, 0.2f, 0.7f));
        var area = rect.GameObject.AddComponent<ClockRewardArea>();
        area.fill = fill;
        area.multiplier = label;
        area.multiplierContainer = labelPivot.Transform;
        _ = icons;
        return area;
    }

    private static ResultsWallet BuildWallet(GameEngine engine, Transform parent, ResultsArt icons)
    {
        // Near the top right of the reference canvas: x runs from 75 to 325 of 360 and y from 552
        // to 628 of 640, well above the banner's top at 462.
        var rect = Rect(engine, parent, "Wallet", new Vector2(0.5f, 0.5f), new Vector2(250f, 76f), new Vector2(200f, 590f));
        Image(rect, UiArt.Shared.RoundedRect(38), new Color(0.05f, 0.06f, 0.2f, 0.75f), type: ImageType.Sliced);
        Image(Rect(engine, rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(40f, 0f)), icons.Coin(), Color.White);
        // The 160-unit label begins 55 left of the middle, exactly where the coin icon ends, so
        // the two don't overlap.
        var value = Label(Rect(engine, rect.Transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(160f, 60f), new Vector2(25f, 0f)), "0", 40,
            Color.White, FontStyle.Bold);
        var wallet = rect.GameObject.AddComponent<ResultsWallet>();
        wallet.value = value;
        return wallet;
    }

    /// <summary>A rounded element on a soft shadow: a group named <paramref name="name"/> holding the shadow, then the
    /// element's body (returned), so showing, hiding or scaling the group takes both.</summary>
    private static RectTransform Raised(GameEngine engine, Transform parent, string name, Vector2 size, Vector2 position, int radius,
        out RectTransform group)
    {
        var center = new Vector2(0.5f, 0.5f);
        group = Rect(engine, parent, name, center, size, position);
        // Four units larger on each side and moved down by 8, so it shows 12 below the body, 4 at
        // the sides and nothing above. The corner radius grows by the same 4 to keep the edges
        // parallel.
        var shadow = Rect(engine, group.Transform, "Shadow", center, size + new Vector2(8f, 8f), new Vector2(0f, -8f));
        Image(shadow, UiArt.Shared.RoundedRect(radius + 4), new Color(0f, 0f, 0.08f, 0.3f), type: ImageType.Sliced);
        return Rect(engine, group.Transform, "Body", center, size, Vector2.Zero);
    }

    /// <summary>
    /// Sets a drop shadow too, the same for each label; only the outline's colour is the caller's
    /// choice.
    /// </summary>
    private static void Outline(Text text, Color color)
    {
        text.OutlineWidth = 2.5f;
        text.OutlineColor = color;
        text.ShadowOffset = new Vector2(0f, -3f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
    }
}
