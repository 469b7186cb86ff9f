/*
 * Builds the in-level HUD out of plain rectangles, images and labels, and hands its live parts
 * back in a HudScreen. Build makes full-size panels under the parent, has a private builder fill
 * each one, and lets Panel attach the animation that shows it by game state and slides it away
 * when hidden. Plate and Outlined give the parts a common look. Components are added before their
 * fields are set, so a view's OnEnable can run with no label; the text views write again in Start.
 * BuildInfoMessage stands apart: Build doesn't call it, and its animation doesn't follow the game
 * state.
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

namespace Slingway.Game.UI.Hud;

/// <summary>What <see cref="HudView.Build"/> made: the HUD's panels and parts, for the composition and for tests.</summary>
public sealed record HudScreen(
    UiAnimation TopPanel, UiAnimation FlightPanel, UiAnimation SkipPanel,
    CurrencyView Wallet, LevelProgressBar Progress, DistanceView Distance, CoinsMultiplierView Multiplier,
    SkipButton Skip, HudPalette Palette);

/// <summary>
/// The look of the in-level HUD: the wallet pill with its coin top left, the level's chunks as a bar top right
/// with the level's name and the distance to the next checkpoint under it, the coin multiplier badge under the
/// wallet while the car flies, and the skip button bottom right. Everything hangs from the canvas's edges, so it keeps out of the middle of the
/// picture, where the car and the hoop are, in portrait and landscape alike.
/// </summary>
public static class HudView
{
    public const float TopMargin = 34f, SideMargin = 28f;
    /// <summary>
    /// The height sets more than the pill: the bar's holder and the multiplier badge are placed
    /// from it too. BuildWallet's rim has its corner radius written as 39, half of 78, so it must
    /// change along with this.
    /// </summary>
    public static readonly Vector2 WalletSize = new(210f, 78f);
    /// <summary>
    /// The inner track's size; BuildProgress adds 6 units of frame on each side, so the plate comes
    /// to 408 by 40. The radii there, 20 and 14, are half the heights 40 and 28.
    /// </summary>
    public static readonly Vector2 BarSize = new(396f, 28f);
    public static readonly Vector2 SkipSize = new(150f, 88f);

    /// <summary>The states the wallet and the level's bar are up in; popups keep them behind.</summary>
    public static readonly GameState[] LevelStates = [GameState.TAP_TO_PLAY, GameState.SLING_SHOT, GameState.GAMEPLAY, GameState.GAME_OVER, GameState.POWER_METER];

    /// <summary>
    /// The guards run before anything is created, so a null argument leaves no half-built panel
    /// under the parent. Each call builds a new set of panels.
    /// </summary>
    public static HudScreen Build(GameEngine engine, RectTransform parent, HudPalette palette, int chunkCount)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(palette);
        var art = UiArt.Shared;

        // Top: slides down from above the screen.
        var top = Stretched(engine, parent.Transform, "HudTop");
        var wallet = BuildWallet(engine, top, palette, art);
        // A chunk count of 0 or less still gives one marker.
        var (progress, distance) = BuildProgress(engine, top, palette, art, Math.Max(1, chunkCount));
        // Hidden, the panel sits 260 higher. Its lowest part, the distance plate, ends 34 + 78 +
        // 18 + 22 = 152 below the top edge, and that plate's shadow at 169, so both clear the
        // screen.
        var topAnim = Panel(top, LevelStates, new Vector3(0f, 260f, 0f));

        // The run's multiplier, while the car flies and on the results.
        var flight = Stretched(engine, parent.Transform, "HudFlight");
        var multiplier = BuildMultiplier(engine, flight, palette, art);
        var flightAnim = Panel(flight, [GameState.GAMEPLAY, GameState.GAME_OVER], new Vector3(-320f, 0f, 0f));

        // Skip, once the car is on its way.
        var skipPanel = Stretched(engine, parent.Transform, "HudSkip");
        var skip = BuildSkip(engine, skipPanel, palette, art);
        var skipAnim = Panel(skipPanel, [GameState.GAMEPLAY], new Vector3(300f, 0f, 0f));
        skipAnim.Delay = 0.6f;

        return new HudScreen(topAnim, flightAnim, skipAnim, wallet, progress, distance, multiplier, skip, palette);
    }

    /// <summary>
    /// The rectangle fills its parent at position zero, so the show position is zero and the hide
    /// position is the offset itself.
    /// </summary>
    private static UiAnimation Panel(RectTransform rect, GameState[] states, Vector3 hiddenOffset)
    {
        var anim = rect.GameObject.AddComponent<UiAnimation>();
        anim.ShowGameStates = [.. states];
        anim.ShowPos = Vector3.Zero;
        anim.HidePos = hiddenOffset;
        anim.fadeInOut = true;
        anim.ShowDuration = 0.35f;
        anim.HideDuration = 0.25f;
        anim.showEase = Ease.OutBack;
        anim.hideEase = Ease.InQuad;
        return anim;
    }

    /// <summary>A panel with its soft shadow under it: the shadow is a sibling drawn first, a little lower and wider.</summary>
    private static Image Plate(GameEngine engine, Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, int radius)
    {
        var art = UiArt.Shared;
        // The shadow is 11 wider on every side and 6 lower, and made before the plate so that it's
        // drawn under it. It is no child of the plate: a move, fade or scale has to go on their
        // common parent, or the shadow stays behind.
        var shadow = Rect(engine, parent, name + "Shadow", anchor, size + new Vector2(22f, 22f), position + new Vector2(0f, -6f));
        Image(shadow, art.SoftRect(radius, 12), HudPalette.Shadow, type: ImageType.Sliced);
        var plate = Rect(engine, parent, name, anchor, size, position);
        return Image(plate, art.RoundedRect(radius), color, type: ImageType.Sliced);
    }

    private static void Outlined(Text text, float width = 2.5f)
    {
        text.OutlineWidth = width;
        text.OutlineColor = HudPalette.Outline;
        text.ShadowOffset = new Vector2(0f, -3f);
        text.ShadowColor = HudPalette.Shadow;
    }

    private static CurrencyView BuildWallet(GameEngine engine, RectTransform top, HudPalette palette, UiArt art)
    {
        var anchor = new Vector2(0f, 1f);
        // The centre of the pill, measured from the top left corner: (28 + 105, -34 - 39) = (133,
        // -73). Its edges then lie 28 from the left and 34 from the top.
        var at = new Vector2(SideMargin + WalletSize.X / 2f, -TopMargin - WalletSize.Y / 2f);
        var plate = Plate(engine, top.Transform, "Wallet", anchor, WalletSize, at, palette.Panel, (int)(WalletSize.Y / 2f));
        // A thin light rim reads as a raised pill over any sky.
        var rim = Stretched(engine, plate.Transform, "Rim");
        Image(rim, art.RoundedRect(39), Color.White with { A = 0.14f }, type: ImageType.Sliced);
        rim.OffsetMin = new Vector2(3f, 3f);
        // Lowers the rim's top edge by half the height, so the rim lies only on the lower half,
        // from 3 to 39 above the bottom.
        rim.OffsetMax = new Vector2(-3f, -WalletSize.Y / 2f);
        var coinGlow = Rect(engine, plate.Transform, "CoinGlow", new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(40f, 0f));
        Image(coinGlow, art.Glow(), HudPalette.Gold with { A = 0.35f });
        Image(Rect(engine, plate.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(62f, 62f), new Vector2(40f, 0f)), art.Coin(), Color.White);
        // The coin covers 9 to 71 from the left. The label is 210 - 92 = 118 wide with its centre
        // at 80 + 59 = 139, so it runs from 80 to 198 and leaves 12 at the pill's rounded end.
        var amountRect = Rect(engine, plate.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(WalletSize.X - 92f, WalletSize.Y), new Vector2(80f + (WalletSize.X - 92f) / 2f, 1f));
        var amount = Label(amountRect, "0", 40, palette.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        Outlined(amount);
        var view = plate.GameObject.AddComponent<CurrencyView>();
        // The view was enabled when added, before it had a label. It remembers which label it last
        // wrote on, so its Start writes the amount here even when the number hasn't changed.
        view.value = amount;
        return view;
    }

    private static (LevelProgressBar, DistanceView) BuildProgress(GameEngine engine, RectTransform top, HudPalette palette, UiArt art, int markers)
    {
        // Across the top right, level with the wallet; the level's name and the distance hang under it.
        var holderSize = new Vector2(BarSize.X + 44f, WalletSize.Y);
        // The holder is 396 + 44 = 440 wide. On a canvas 720 wide its left edge is at 720 - 28 -
        // 440 = 252, only 14 past the wallet's right edge at 238, so there is little room to widen
        // either.
        var holder = Rect(engine, top.Transform, "LevelProgress", new Vector2(1f, 1f), holderSize,
            new Vector2(-SideMargin - holderSize.X / 2f, -TopMargin - holderSize.Y / 2f));
        var level = Label(Rect(engine, holder.Transform, "Level", new Vector2(0f, 0f), new Vector2(220f, 40f), new Vector2(24f + 110f, -14f)),
            "", 26, palette.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        Outlined(level, 2f);

        var trackAt = Vector2.Zero;
        var trackPlate = Plate(engine, holder.Transform, "Track", new Vector2(0.5f, 0.5f), BarSize + new Vector2(12f, 12f), trackAt, palette.Panel, 20);
        var track = Stretched(engine, trackPlate.Transform, "Inner");
        track.OffsetMin = new Vector2(6f, 6f);
        track.OffsetMax = new Vector2(-6f, -6f);
        Image(track, art.RoundedRect(14), palette.Track, type: ImageType.Sliced);
        var fillRect = Stretched(engine, track.Transform, "Fill");
        fillRect.OffsetMin = new Vector2(3f, 3f);
        fillRect.OffsetMax = new Vector2(-3f, -3f);
        var fill = Image(fillRect, art.VerticalGradient("HudFill" + palette.Name, Color.Lerp(palette.Accent, Color.White, 0.3f), palette.Accent), Color.White, type: ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;

        var start = Rect(engine, track.Transform, "Start", new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var end = Rect(engine, track.Transform, "End", new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);

        var bar = holder.GameObject.AddComponent<LevelProgressBar>();
        bar.start = start;
        bar.end = end;
        bar.progressFill = fill;
        bar.levelText = level;

        var markersRoot = Stretched(engine, track.Transform, "Markers");
        // All markers are made on the same spot, the track's left end; the loop doesn't space
        // them. Their root fills the track, so a marker's position is measured from that end.
        for (int i = 0; i < markers; i++) BuildMarker(engine, markersRoot, palette, art, i);

        // The indicator: the accent knob with a white ring, above the markers.
        var indicator = Rect(engine, track.Transform, "Indicator", new Vector2(0f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
        Image(Rect(engine, indicator.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, -4f)), art.Glow(), HudPalette.Shadow with { A = 0.6f });
        Image(Rect(engine, indicator.Transform, "Ring", new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero), art.Disc(), Color.White);
        Image(Rect(engine, indicator.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(32f, 32f), Vector2.Zero), art.Disc(), palette.Accent);
        Image(Rect(engine, indicator.Transform, "Pointer", new Vector2(0.5f, 0.5f), new Vector2(16f, 16f), new Vector2(0f, 0f)), art.FastForward(), palette.AccentDeep);
        bar.indicator = indicator;

        var distancePlate = Plate(engine, holder.Transform, "Distance", new Vector2(1f, 0f), new Vector2(140f, 44f), new Vector2(-16f - 70f, -18f), palette.Panel, 22);
        // The dash is what DistanceView shows for no checkpoint, so the label already has a valid
        // text before the first chunk is set up.
        var distanceText = Label(Stretched(engine, distancePlate.Transform, "Value"), "-", 28, palette.Ink, FontStyle.Bold);
        Outlined(distanceText, 2f);
        var distance = distancePlate.GameObject.AddComponent<DistanceView>();
        distance.value = distanceText;
        return (bar, distance);
    }

    private static ProgressChunk BuildMarker(GameEngine engine, RectTransform parent, HudPalette palette, UiArt art, int index)
    {
        var marker = Rect(engine, parent.Transform, "Marker" + index, new Vector2(0f, 0.5f), new Vector2(38f, 38f), Vector2.Zero);
        Image(Rect(engine, marker.Transform, "Back", new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), Vector2.Zero), art.Disc(), palette.AccentDeep);
        // Starts as the white ring that notAchieved and normalColor give below, so the marker
        // looks not yet won from the moment it is built.
        var icon = Image(Rect(engine, marker.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), Vector2.Zero), art.Ring(0.3f), Color.White);
        var sparks = Rect(engine, marker.Transform, "Sparks", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero).GameObject.AddComponent<UiParticleSystem>();
        sparks.Sprite = art.Glow();
        sparks.StartColor = HudPalette.Gold;
        sparks.StartLifetime = new Engine.Rendering.ParticleRange(0.35f, 0.7f);
        sparks.StartSpeed = new Engine.Rendering.ParticleRange(90f, 220f);
        sparks.StartSize = new Engine.Rendering.ParticleRange(10f, 22f);
        sparks.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        sparks.MaxParticles = 32;
        sparks.RaycastTarget = false;
        var chunk = marker.GameObject.AddComponent<ProgressChunk>();
        chunk.icon = icon;
        chunk.achieved = art.TickDisc();
        chunk.notAchieved = art.Ring(0.3f);
        chunk.normalColor = Color.White;
        chunk.winColor = HudPalette.Gold;
        chunk.winParticles = sparks;
        return chunk;
    }

    private static CoinsMultiplierView BuildMultiplier(GameEngine engine, RectTransform flight, HudPalette palette, UiArt art)
    {
        // The badge's centre comes to (28 + 98, -34 - 78 - 22 - 38) = (126, -172): its top edge is
        // 22 below the wallet's bottom and their left edges line up.
        var size = new Vector2(196f, 76f);
        // Under the wallet it feeds.
        var badge = Rect(engine, flight.Transform, "Multiplier", new Vector2(0f, 1f), size,
            new Vector2(SideMargin + size.X / 2f, -TopMargin - WalletSize.Y - 22f - size.Y / 2f));
        var group = badge.GameObject.AddComponent<CanvasGroup>();
        // The view hides the badge by alpha alone, so it stays in place when unseen; without this
        // it could still take touches there.
        group.BlocksRaycasts = false;
        var plate = Plate(engine, badge.Transform, "Plate", new Vector2(0.5f, 0.5f), size, Vector2.Zero, palette.Accent, 38);
        var shade = Stretched(engine, plate.Transform, "Shade");
        shade.OffsetMax = new Vector2(0f, -size.Y / 2f);
        Image(shade, art.RoundedRect(38), palette.AccentDeep with { A = 0.45f }, type: ImageType.Sliced);
        var text = Label(Stretched(engine, plate.Transform, "Value"), "", 38, Color.White, FontStyle.Bold);
        Outlined(text);
        // Added to the badge and not to the plate, so the view's fade and punch also carry the
        // plate's shadow, which is the plate's sibling. Its Start applies the multiplier again
        // once the label and group are in place.
        var view = badge.GameObject.AddComponent<CoinsMultiplierView>();
        view.canvasGroup = group;
        view.multiplier = text;
        return view;
    }

    private static SkipButton BuildSkip(GameEngine engine, RectTransform panel, HudPalette palette, UiArt art)
    {
        var at = new Vector2(-SideMargin - SkipSize.X / 2f, 120f);
        var plate = Plate(engine, panel.Transform, "Skip", new Vector2(1f, 0f), SkipSize, at, Color.White, 30);
        plate.RaycastTarget = true;
        // The face carries the palette and the press: the button darkens it while held.
        var face = Stretched(engine, plate.Transform, "Face");
        face.OffsetMin = new Vector2(7f, 7f);
        face.OffsetMax = new Vector2(-7f, -7f);
        var faceImage = Image(face, art.RoundedRect(24), palette.Accent, type: ImageType.Sliced);
        var shade = Stretched(engine, face.Transform, "Shade");
        shade.OffsetMax = new Vector2(0f, -(SkipSize.Y - 14f) / 2f);
        Image(shade, art.RoundedRect(24), palette.AccentDeep with { A = 0.4f }, type: ImageType.Sliced);
        Image(Rect(engine, plate.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(58f, 58f), Vector2.Zero), art.FastForward(), Color.White);
        var button = plate.GameObject.AddComponent<Button>();
        // Only the face is given to the button for tinting; the white border, the shade and the
        // icon are images of their own.
        button.TargetGraphic = faceImage;
        button.Colors = new ColorBlock(Color.White, new Color(0.95f, 0.95f, 0.95f), new Color(0.62f, 0.62f, 0.66f), new Color(0.7f, 0.7f, 0.7f, 0.5f), 1f, 0.06f);
        plate.GameObject.AddComponent<Scroll.ScrollClickHelper>();
        var skip = plate.GameObject.AddComponent<SkipButton>();
        skip.button = button;
        return skip;
    }

    /// <summary>The info message: a pill low in the middle that pops in, stays, then slides up and fades.</summary>
    public static InfoMessage BuildInfoMessage(GameEngine engine, RectTransform parent, HudPalette palette)
    {
        var art = UiArt.Shared;
        var root = Stretched(engine, parent.Transform, "InfoMessage");
        // The nested rectangles have separate jobs: the root carries the message component, the
        // panel the fade and scale, and the content the pill, so the content can be moved without
        // disturbing the panel.
        var message = root.GameObject.AddComponent<InfoMessage>();
        var panel = Stretched(engine, root.Transform, "Panel");
        var content = Rect(engine, panel.Transform, "Content", new Vector2(0.5f, 0.5f), new Vector2(600f, 100f), new Vector2(0f, -330f));
        var plate = Plate(engine, content.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(600f, 100f), Vector2.Zero, palette.Panel with { A = 0.9f }, 40);
        var text = Label(Stretched(engine, plate.Transform, "Text"), "", 32, palette.Ink, FontStyle.Bold);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The text has 600 - 48 = 552 by 100 - 16 = 84 units: a long message wraps, and shrinks
        // from 32 towards 18 to fit.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 18;
        text.ResizeTextMaxSize = 32;
        text.RectTransform.OffsetMin = new Vector2(24f, 8f);
        text.RectTransform.OffsetMax = new Vector2(-24f, -8f);
        Outlined(text, 2f);
        var anim = panel.GameObject.AddComponent<UiAnimation>();
        // The message belongs to no game state; the animation is handed to InfoMessage through
        // uiAnim instead.
        anim.UseGameStateToShowHide = false;
        anim.fadeInOut = true;
        anim.animScale = true;
        anim.showScale = Vector3.One;
        anim.hideScale = new Vector3(0.85f, 0.85f, 1f);
        anim.scaleEase = Ease.OutBack;
        anim.ShowDuration = 0.25f;
        anim.HideDuration = 0.2f;
        message.text = text;
        message.content = content;
        message.uiAnim = anim;
        return message;
    }
}
