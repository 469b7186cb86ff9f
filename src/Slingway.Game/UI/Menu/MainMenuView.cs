/*
 * Puts the main menu together in one synchronous pass: MainMenuScene calls Build from its Awake,
 * and everything that happens afterwards is left to the components attached here. Build makes the
 * 3D yard first, because MainMenu needs the camera rig it returns, then the canvas, the three
 * empty pages and the scroll, and only then fills each page. The page builders share one
 * MainMenuParts, reading what earlier steps stored in it and adding their own controls. The small
 * helpers at the end of each section create one widget and return the piece its caller still has
 * to wire.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Layout;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;
using Slingway.Game.Audio;
using Slingway.Game.Audio.Quality;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.UI.Popups;
using Slingway.Game.UI.Scroll;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// The main menu scene, built in code: a sunny 3D yard with the player's car on a turntable behind the UI, and three
/// pages on a paged scroll: the car shop (left), the world cards with play and the upgrade buttons (middle, where
/// the menu opens), and the settings (right). Tabs at the bottom jump between pages; the popups sit on their own
/// canvas above. The layout is one portrait column of 720×1280 that stays whole in any window.
/// </summary>
public static class MainMenuView
{
    public const int CanvasSortOrder = 100;
    /// <summary>
    /// These are indices into three lists that must keep the same order: the page objects created
    /// in Build, menu.pages, and the tab captions. Moving a page means changing all of them
    /// together, or a tab will scroll to one page while the game enters another page's state.
    /// </summary>
    public const int ShopPage = 0, PlayPage = 1, SettingsPage = 2;
    public const float PageWidth = 720f, PageHeight = 1280f;
    /// <summary>How far the camera rig slides per canvas unit of scroll: a page of 720 moves it 9 m.</summary>
    public const float CameraSlide = -9f / PageWidth;

    /// <summary>
    /// Used for both the camera's background and the fog, so distant ground fades into exactly the
    /// colour behind it. Giving either a different colour would show a horizon line.
    /// </summary>
    public static readonly Color Sky = new(0.56f, 0.80f, 0.97f);
    public static readonly Color Grass = new(0.44f, 0.74f, 0.36f);
    /// <summary>
    /// The alpha below 1 lets the yard show faintly through the panels.
    /// </summary>
    public static readonly Color Panel = new(0.10f, 0.16f, 0.36f, 0.88f);
    public static readonly Color PanelLight = new(0.18f, 0.27f, 0.55f, 0.92f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color PlayGreen = new(0.27f, 0.78f, 0.36f);
    public static readonly Color Ink = new(1f, 0.98f, 0.94f);
    public static readonly Color SoftInk = new(0.78f, 0.85f, 1f);
    public static readonly Color LockGrey = new(0.05f, 0.06f, 0.12f, 0.72f);
    public static readonly Color VideoPurple = new(0.62f, 0.32f, 0.92f);

    /// <summary>
    /// The anchor for anything placed relative to its parent's centre; positions given with it are
    /// offsets from that point.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The world card's navigation dots: each one's size, the gap between them, and their row's height above the card's foot.</summary>
    public const float DotSize = 22f, DotSpacing = 14f, DotsRowY = 28f;

    /// <summary>Builds the whole menu into the current scene; <paramref name="root"/> carries the parts.</summary>
    public static MainMenuParts Build(GameEngine engine, GameObject root)
    {
        // Checked before anything is created, so a null engine leaves the scene as it was.
        ArgumentNullException.ThrowIfNull(engine);
        // The parts and the MainMenu component are reused when root already has them, but the
        // objects below are created on each call, and Upgrades and Tabs are appended to. Call this
        // once per root.
        var parts = root.GetComponent<MainMenuParts>() ?? root.AddComponent<MainMenuParts>();
        var cameraRig = BuildYard(engine, root.Transform);

        var canvasObject = engine.CreateObject("MenuCanvas", root.Transform);
        canvasObject.AddComponent<RectTransform>();
        var canvas = Canvas(canvasObject, CanvasSortOrder);
        // The canvas helper has to have added the scaler, since the result is used without a null
        // check. Expand lets the canvas grow beyond its reference size in one direction when the
        // window has another shape, so a wide window gains room beside the column instead of
        // cutting its top and bottom.
        canvasObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = CanvasScreenMatchMode.Expand;

        // Holds all that belongs to the portrait layout. The coin counter and the tabs are
        // parented here rather than to a page, so they stay in place while the pages scroll.
        var column = Rect(engine, canvasObject.Transform, "Column", Middle, new Vector2(PageWidth, PageHeight), Vector2.Zero);
        var viewport = Stretched(engine, column.Transform, "Pages");
        viewport.GameObject.AddComponent<RectMask>();
        // The drag surface of the pages: invisible, under every button.
        Image(viewport, null, Color.Clear, raycast: true);
        // Three page widths, 2160 units, seen through a viewport one page (720) wide. A fourth
        // page needs the factor raised as well.
        var content = Rect(engine, viewport.Transform, "Content", Middle, new Vector2(PageWidth * 3f, PageHeight), Vector2.Zero);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // ScrollSnapRect brings the content to rest on a page, so the plain scroll must not keep
        // coasting after a drag ends.
        scroll.Inertia = false;

        // Creation order is page order: 0 shop, 1 play, 2 settings, matching the constants above
        // and menu.pages below.
        var shop = Page(engine, content, "ShopPage");
        var play = Page(engine, content, "PlayPage");
        var settings = Page(engine, content, "SettingsPage");

        var snap = viewport.GameObject.AddComponent<ScrollSnapRect>();
        // MainMenu.EnterCurrentPage also falls back to this value while the scroll has not counted
        // any pages yet, so the menu's first state and its first visible page agree.
        snap.startingPage = PlayPage;

        var menu = root.GetComponent<MainMenu>() ?? root.AddComponent<MainMenu>();
        // MainMenu turns a page index into a state and a state into an index through this list, so
        // entry i must be the state of page i.
        menu.pages = [GameState.MAIN_MENU_CARS_STORE, GameState.MAIN_MENU_PLAY, GameState.MAIN_MENU_SETTINGS];
        // MainMenu.Start subscribes to this scroll's page changes, so it has to be set in the same
        // pass that adds the component. Left null, scrolling would no longer request any state.
        menu.scrollSnapRect = snap;
        menu.cameraContainer = cameraRig;
        // MainMenu multiplies the scroll position by this each LateUpdate: a scroll offset of -720
        // times -0.0125 puts the rig at x = 9. The zero keeps the camera's height independent of
        // the scroll.
        menu.cameraContainerPosMultiplier = new Vector2(CameraSlide, 0f);
        // Awake registers the menu too; doing it here makes MainMenu.Current return this one even
        // when the component was already on root before Build ran.
        Registry.Set(menu);

        parts.Menu = menu;
        // Must come before BuildShopPage, which hands parts.Scroll to the shop tutorial.
        parts.Scroll = snap;
        parts.Coins = CoinCounter(engine, column.Transform);
        BuildPlayPage(engine, play, parts);
        BuildShopPage(engine, shop, parts);
        BuildSettingsPage(engine, settings, parts);
        BuildTabs(engine, column.Transform, snap, parts);
        // While a world celebrates the menu is held: touches stop here.
        var blocker = Stretched(engine, canvasObject.Transform, "Blocker");
        // Transparent but a raycast target, which is what catches the touches. It is created after
        // the column, so it lies over the pages, the coins and the tabs. The enabler below ties it
        // to MAIN_MENU_BLOCK, so in other states it does not swallow input.
        Image(blocker, null, Color.Clear, raycast: true);
        blocker.GameObject.AddComponent<GameStateEnabler>().activeOnStates = [GameState.MAIN_MENU_BLOCK];
        parts.Blocker = blocker.GameObject;
        var popups = PopupsView.Ensure(engine);
        parts.Rate = popups.Rate;
        parts.Question = popups.Question;
        parts.Canvas = canvas;
        return parts;
    }

    /// <summary>
    /// Every page is made at the content's centre with no offset of its own; the side-by-side
    /// places are not set here.
    /// </summary>
    private static RectTransform Page(GameEngine engine, RectTransform content, string name) =>
        Rect(engine, content.Transform, name, Middle, new Vector2(PageWidth, PageHeight), Vector2.Zero);

    // ---- 3D -----------------------------------------------------------------------------------------------------

    private static Transform BuildYard(GameEngine engine, Transform root)
    {
        var rendering = engine.Rendering;
        rendering.RenderSettings.Fog = true;
        // Fog is complete at 90 units, while the ground's nearest side edge is about 111 units
        // from the camera even when it has slid 9 to one side. The edge is therefore fully
        // sky-coloured before it could be seen.
        rendering.RenderSettings.FogColor = Sky;
        rendering.RenderSettings.FogStartDistance = 30f;
        rendering.RenderSettings.FogEndDistance = 90f;
        rendering.RenderSettings.AmbientLight = new Color(0.52f, 0.55f, 0.6f);

        // The rig and the camera are separate objects because MainMenu overwrites the rig's whole
        // local position each LateUpdate, with z = 0. The camera's height and distance live on the
        // child, where that cannot erase them.
        var rig = engine.CreateObject("CameraContainer", root);
        var cameraObject = engine.CreateObject("Menu Camera", rig.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 200f;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 3.1f, -7.5f);
        // Aimed once, while the rig is still at its starting place. Sliding the rig moves the
        // camera without turning it, so each turntable is framed the same way when its page is in
        // view.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 0f));

        var sun = engine.CreateObject("Sun", root);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.8f;
        // The angles are radians: a yaw of 0.5 is about 29 degrees and a pitch of 0.95 about 54
        // degrees, so the light falls steeply and from one side.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.95f, 0f);

        Solid(engine, root, "Ground", PrimitiveMeshes.Plane(240f, 240f, 1), Grass, new Vector3(0f, 0f, 40f));
        // A turntable on each page's spot: the shop's on the left, the player's car in the middle, a quiet one right.
        for (int i = 0; i < 3; i++)
        {
            // One camera slide per page: -(-9 / 720) * 720 = 9, so i = 0, 1, 2 gives x = -9, 0 and
            // 9. Deriving it from CameraSlide keeps each turntable in front of the camera if the
            // slide is changed.
            float x = (i - 1) * -CameraSlide * PageWidth;
            Solid(engine, root, $"Turntable {i}", PrimitiveMeshes.Cylinder(2.3f, 0.24f, 48), new Color(0.95f, 0.93f, 0.88f), new Vector3(x, 0.12f, 0f));
            // Slightly wider and half as tall as the turntable (2.45 against 2.3, 0.12 against
            // 0.24), so it shows as a gold rim round its foot.
            Solid(engine, root, $"Turntable ring {i}", PrimitiveMeshes.Cylinder(2.45f, 0.12f, 48), Gold, new Vector3(x, 0.06f, 0f));
        }
        // The product comes to x = -9, the same spot as turntable 0 above, under the shop page.
        ShopTeaser(engine, root, new Vector3(-CameraSlide * PageWidth * -1f, 0.62f, 0f));
        var stand = engine.CreateObject("Display Car", root);
        // On the turntable's top, the wheels resting on it.
        stand.Transform.Position = new Vector3(0f, 0.62f, 0.2f);
        stand.Transform.LocalScale = new Vector3(1.2f);
        // Turntable and MenuCar sit on the same object, so whatever is placed under the stand
        // turns with it and takes its 1.2 scale.
        stand.AddComponent<Turntable>();
        stand.AddComponent<MenuCar>();
        return rig.Transform;
    }

    /// <summary>The first tier's cars round the shop page's turntable, turning slowly, until a shop page takes the spot.</summary>
    private static void ShopTeaser(GameEngine engine, Transform root, Vector3 centre)
    {
        // BuildShopPage makes the same registry check, so the teaser and the "on their way" note
        // appear together or not at all. A shop page has to be registered before Build runs, since
        // neither check is repeated later.
        if (Registry.Get<IMenuShopPage>() is not null) return;
        var shop = Progression.Shop.ShopItems.GetShop(Progression.Shop.ShopItemsType.Cars);
        // Without tiers there is nothing to show, and Tiers[0] below would throw. A first tier
        // with no items is fine: the loop does not run and the ring stays empty.
        if (shop.Tiers.Count == 0) return;
        var ring = engine.CreateObject("Shop Teaser", root);
        ring.Transform.Position = centre;
        ring.AddComponent<Turntable>().degreesPerSecond = 12f;
        var cars = shop.Tiers[0].Items;
        for (int i = 0; i < cars.Count; i++)
        {
            // Spreads the cars evenly round the circle. With four cars the angles are 0, 90, 180
            // and 270 degrees, so car 0 stands at z = 1.3 and car 1 at x = 1.3.
            float a = MathF.Tau * i / cars.Count;
            var slot = engine.CreateObject("Slot " + i, ring.Transform);
            slot.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 1.3f, 0f, MathF.Cos(a) * 1.3f);
            // The extra quarter turn lays each slot's z axis along the circle instead of pointing
            // it outwards. Car 0, at the back of the ring, is turned 90 degrees and so points
            // along x; the cars follow one another round.
            slot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
            slot.Transform.LocalScale = new Vector3(0.8f);
            // Place, turn and scale are on the slot, so the loaded prefab needs no adjusting of
            // its own and the whole set turns with the ring.
            cars[i].LoadShopPrefab(slot.Transform);
        }
    }

    private static GameObject Solid(GameEngine engine, Transform parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        // Makes a coloured mesh with a material of its own, so recolouring one solid leaves the
        // others alone. The position is set in world space after parenting, so these pieces do not
        // follow an offset on the parent.
        var go = engine.CreateObject(name, parent);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        go.Transform.Position = position;
        return go;
    }

    public const string PlayerCarTemplate = "Prefabs/Cars/Car";

    // ---- play page ----------------------------------------------------------------------------------------------

    private static void BuildPlayPage(GameEngine engine, RectTransform page, MainMenuParts parts)
    {
        var art = UiArt.Shared;
        // The template below stretches to fill this rect, so its 640 by 400 is the size of a world
        // card.
        var cards = Rect(engine, page.Transform, "Cards", new Vector2(0.5f, 1f), new Vector2(640f, 400f), new Vector2(0f, -330f));
        var template = BuildCardTemplate(engine, cards.Transform);

        var playArea = Rect(engine, page.Transform, "PlayArea", Middle, new Vector2(400f, 120f), new Vector2(0f, -170f));
        var playAnimation = playArea.GameObject.AddComponent<UiAnimation>();
        // Not driven by the game state: the animation is handed to WorldsSelection below, which
        // takes over showing and hiding the play area.
        playAnimation.UseGameStateToShowHide = false;
        playAnimation.animScale = true;
        playAnimation.showScale = Vector3.One;
        playAnimation.hideScale = new Vector3(0.6f);
        playAnimation.fadeInOut = true;
        playAnimation.ShowDuration = 0.25f;
        // The object stays active while hidden; only its scale and fade change, so the components
        // on it and its buttons are not switched off with it.
        playAnimation.EnableDisableObject = false;
        var playButton = BigButton(engine, playArea.Transform, "Play", MenuText.Get("play", "Play").ToUpperInvariant(), PlayGreen);
        // Play and Repeat both fill the whole play area and so lie exactly on top of each other.
        // They are meant as alternatives, and WorldsSelection receives both.
        var repeatButton = BigButton(engine, playArea.Transform, "Repeat", MenuText.Get("repeat", "Play again").ToUpperInvariant(), Gold);

        var selection = page.GameObject.AddComponent<WorldsSelection>();
        selection.originPrefab = template;
        selection.content = cards.Transform;
        selection.playButton = playButton;
        selection.repeatButton = repeatButton;
        selection.playButtonAnimation = playAnimation;
        parts.Worlds = selection;
        parts.PlayButton = playButton;
        parts.RepeatButton = repeatButton;

        var upgrades = Rect(engine, page.Transform, "Upgrades", Middle, new Vector2(660f, 200f), new Vector2(0f, -360f));
        upgrades.GameObject.AddComponent<CanvasGroup>();
        // Each entry holds the text key, the English fallback, the upgrade type and the video
        // placement. Go by the enum and not the caption: the button captioned "Engine" upgrades
        // UpgradableType.Ball.
        var names = new[] { ("upgrade_slingshot", "Slingshot", UpgradableType.SlingShot, VideoAdEnum.UpgradeBoost),
            ("upgrade_engine", "Engine", UpgradableType.Ball, VideoAdEnum.UpgradeEngine),
            ("upgrade_bonus", "Income", UpgradableType.Bonus, VideoAdEnum.UpgradeBonus) };
        for (int i = 0; i < names.Length; i++)
        {
            var (key, english, type, video) = names[i];
            // The centres fall at x = -220, 0 and 220. Buttons 204 wide leave gaps of 16, and the
            // row takes 644 of the 660 available, so a fourth button would need a new layout. The
            // index also becomes the button's id.
            parts.Upgrades.Add(UpgradeButton(engine, upgrades.Transform, i, MenuText.Get(key, english), type, video, new Vector2(-220f + 220f * i, 0f)));
        }

        // The first-upgrade guide: a hand over the slingshot button, the rest dimmed.
        var hand = HandPointer(engine, upgrades.Transform, new Vector2(-190f, 70f));
        var tutorial = upgrades.GameObject.AddComponent<UpgradeTutorial>();
        tutorial.hand = hand;
        tutorial.animator = hand.GetComponent<HandPulse>();
        tutorial.stateAfterUpgrade = GameState.MAIN_MENU_PLAY;
        // Only the cards and the play area are listed for dimming; the upgrade row, which carries
        // the tutorial itself, is left out so that its button stays clear.
        tutorial.other.Add(cards.GameObject.AddComponent<CanvasGroup>());
        // Looks for a group first, because the fading UiAnimation added above may already have put
        // one on the play area. The cards have no such animation and get theirs directly.
        tutorial.other.Add(playArea.GameObject.GetComponent<CanvasGroup>() ?? playArea.GameObject.AddComponent<CanvasGroup>());
        parts.UpgradeTutorial = tutorial;

        var square = Rect(engine, page.Transform, "CrossPromoSquare", new Vector2(0f, 0.5f), new Vector2(180f, 180f), new Vector2(112f, 40f));
        var group = square.GameObject.AddComponent<CanvasGroup>();
        var frame = Image(square, art.RoundedRect(20), Panel, raycast: true, type: ImageType.Sliced);
        _ = frame;
        var videoRect = Stretched(engine, square.Transform, "Video");
        // Insets the video by 8 on each side, leaving 164 of the 180 square so the frame shows
        // round it. The upper offset is negative because it is measured inwards from the far
        // corner.
        videoRect.OffsetMin = new Vector2(8f, 8f);
        videoRect.OffsetMax = new Vector2(-8f, -8f);
        var raw = videoRect.GameObject.AddComponent<RawImage>();
        // Lets touches pass through the picture to the frame behind it, which is the square's
        // raycast target.
        raw.RaycastTarget = false;
        var pelso = square.GameObject.AddComponent<PelsoController>();
        pelso.canvasGroup = group;
        pelso.image = raw;
        parts.CrossPromo = pelso;
    }

    /// <summary>The card every world's card is cloned from (inactive itself).</summary>
    private static GameObject BuildCardTemplate(GameEngine engine, Transform parent)
    {
        var art = UiArt.Shared;
        // Child order matters in this method: what is created later lies over what came before.
        // The lock must follow the details it covers, and the arrows and dots must follow the
        // lock.
        var card = Stretched(engine, parent, "CardTemplate");
        var world = card.GameObject.AddComponent<MainMenuWorld>();
        world.canvasGroup = card.GameObject.AddComponent<CanvasGroup>();
        Image(Stretched(engine, card.Transform, "Back"), art.RoundedRect(36), Panel, type: ImageType.Sliced);
        world.worldName = Label(Rect(engine, card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(560f, 70f), new Vector2(0f, -56f)),
            "World 1", 54, Ink, FontStyle.Bold);
        world.worldName.ShadowOffset = new Vector2(2f, -4f);

        var iconRect = Rect(engine, card.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(96f, 96f), new Vector2(0f, -150f));
        world.icon = Image(iconRect, art.Glow(), Gold);

        var details = Rect(engine, card.Transform, "LevelContent", Middle, new Vector2(600f, 190f), new Vector2(0f, -90f));
        var detailsAnimation = details.GameObject.AddComponent<UiAnimation>();
        // As with the play area, this is shown and hidden by code that holds the reference, here
        // MainMenuWorld, and not by the game state.
        detailsAnimation.UseGameStateToShowHide = false;
        detailsAnimation.fadeInOut = true;
        detailsAnimation.ShowDuration = 0.2f;
        detailsAnimation.EnableDisableObject = false;
        world.levelContent = detailsAnimation;

        var progress = Rect(engine, details.Transform, "Progress", Middle, new Vector2(480f, 40f), new Vector2(0f, 50f));
        world.progressContent = progress.Transform;
        Image(progress, art.RoundedRect(20), new Color(0.03f, 0.05f, 0.16f, 0.7f), type: ImageType.Sliced);
        var fill = Stretched(engine, progress.Transform, "Fill");
        // Keeps the fill 5 units inside the bar, so the dark track remains visible as a border
        // even when the fill is complete.
        fill.OffsetMin = new Vector2(5f, 5f);
        fill.OffsetMax = new Vector2(-5f, -5f);
        var fillImage = Image(fill, null, Gold, type: ImageType.Filled);
        fillImage.FillMethod = FillMethod.Horizontal;
        // The bar starts empty, in step with the "0/1" placeholder below; MainMenuWorld holds both
        // and supplies the real values.
        fillImage.FillAmount = 0f;
        world.progress = fillImage;
        world.progressInfo = Label(Stretched(engine, progress.Transform, "ProgressInfo"), "0/1", 28, Ink, FontStyle.Bold);
        var particles = Rect(engine, progress.Transform, "Celebration", Middle, new Vector2(10f, 10f), Vector2.Zero);
        var burst = particles.GameObject.AddComponent<UiParticleSystem>();
        burst.Sprite = art.Glow();
        burst.StartColor = Gold;
        // One run emits for 0.6 seconds at 120 a second, about 72 particles. Each lives 1.2
        // seconds, so the last is gone some 1.8 seconds after the start.
        burst.Duration = 0.6f;
        burst.StartLifetime = 1.2f;
        burst.StartSpeed = 420f;
        burst.StartSize = 28f;
        burst.RateOverTime = 120f;
        world.completedParticles = burst;

        // Badges 180 wide at x = -200, 0 and 200 leave gaps of 20 and take 580 of the 600
        // available.
        world.slingshotLevel = LevelBadge(engine, details.Transform, MenuText.Get("upgrade_slingshot", "Slingshot"), -200f);
        world.engineLevel = LevelBadge(engine, details.Transform, MenuText.Get("upgrade_engine", "Engine"), 0f);
        world.bonusLevel = LevelBadge(engine, details.Transform, MenuText.Get("upgrade_bonus", "Income"), 200f);

        var locked = Stretched(engine, card.Transform, "Locked");
        // A raycast target, so touches on a locked card stop here instead of reaching what lies
        // below.
        Image(locked, art.RoundedRect(36), LockGrey, raycast: true, type: ImageType.Sliced);
        LockIcon(engine, locked.Transform, new Vector2(0f, -40f));
        world.lockedObject = locked.GameObject;

        var soon = Rect(engine, card.Transform, "ComingSoon", Middle, new Vector2(560f, 120f), new Vector2(0f, -70f));
        Label(soon, MenuText.Get("coming_soon", "More worlds coming soon"), 34, SoftInk, FontStyle.Bold);
        world.comingSoonObject = soon.GameObject;

        // Created after the lock overlay and therefore above it, so the player can still page away
        // from a locked world.
        world.prevButton = ArrowButton(engine, card.Transform, "Prev", "<", new Vector2(-300f, 10f));
        world.nextButton = ArrowButton(engine, card.Transform, "Next", ">", new Vector2(300f, 10f));
        world.prevButton.OnClick.AddListener(world.PrevClicked);
        world.nextButton.OnClick.AddListener(world.NextClicked);

        var dots = Rect(engine, card.Transform, "Dots", new Vector2(0.5f, 0f), new Vector2(400f, 30f), new Vector2(0f, DotsRowY));
        var layout = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        // At their built size the dots take 22n + 14(n - 1) units: eleven need 382 and fit the 400
        // wide row, while twelve would need 418.
        layout.Spacing = DotSpacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var dot = Rect(engine, dots.Transform, "Dot", Middle, new Vector2(DotSize, DotSize), Vector2.Zero);
        // The corner value 11 is half of DotSize, which makes the dot round. It is written out
        // here, so change it along with DotSize.
        Image(dot, art.RoundedRect(11), Color.White, raycast: true, type: ImageType.Sliced);
        dot.GameObject.AddComponent<Button>();
        world.navigationButton = dot.GameObject.GetComponent<Button>();
        world.focus = DotSprite(true);
        world.notFocus = DotSprite(false);

        // Switched off last, when every reference is in place, so the template itself is not seen
        // among the cards cloned from it.
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    // The focused dot is a full gold disc, the others pale rings; both are made once.
    private static Sprite DotSprite(bool focused) => MenuArt.Shared.Dot(focused);

    private static Text LevelBadge(GameEngine engine, Transform parent, string title, float x)
    {
        // The title is already translated, so this object's name differs between languages. Reach
        // a badge through the label returned here and not by its name.
        var badge = Rect(engine, parent, "Level " + title, Middle, new Vector2(180f, 84f), new Vector2(x, -40f));
        Image(badge, UiArt.Shared.RoundedRect(18), PanelLight, type: ImageType.Sliced);
        Label(Rect(engine, badge.Transform, "Name", new Vector2(0.5f, 1f), new Vector2(170f, 34f), new Vector2(0f, -20f)), title, 22, SoftInk);
        // Only the value label is returned, since the name above it is fixed once built. "LVL 1"
        // is a placeholder until the card is filled.
        return Label(Rect(engine, badge.Transform, "Value", new Vector2(0.5f, 0f), new Vector2(170f, 40f), new Vector2(0f, 24f)), "LVL 1", 28, Ink, FontStyle.Bold);
    }

    private static void LockIcon(GameEngine engine, Transform parent, Vector2 at)
    {
        var body = Rect(engine, parent, "LockBody", Middle, new Vector2(96f, 76f), at);
        Image(body, UiArt.Shared.RoundedRect(14), Gold, type: ImageType.Sliced);
        // The ring is raised 52 above the body but reaches down into it. Both are the same gold,
        // so the overlap reads as one padlock.
        var shackle = Rect(engine, parent, "LockShackle", Middle, new Vector2(76f, 76f), at + new Vector2(0f, 52f));
        Image(shackle, UiArt.Shared.Ring(0.22f), Gold);
        var hole = Rect(engine, body.Transform, "Keyhole", Middle, new Vector2(18f, 30f), Vector2.Zero);
        Image(hole, UiArt.Shared.RoundedRect(8), new Color(0.35f, 0.24f, 0.05f), type: ImageType.Sliced);
    }

    private static Button BigButton(GameEngine engine, Transform parent, string name, string caption, Color color)
    {
        // Fills its parent, so the size of a big button is set by the rect the caller passes and
        // not here.
        var rect = Stretched(engine, parent, name);
        var image = Image(rect, UiArt.Shared.RoundedRect(40), color, raycast: true, type: ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(Stretched(engine, rect.Transform, "Caption"), caption, 50, Ink, FontStyle.Bold);
        label.ShadowOffset = new Vector2(2f, -4f);
        rect.GameObject.AddComponent<UIButton>();
        return button;
    }

    private static Button ArrowButton(GameEngine engine, Transform parent, string name, string caption, Vector2 at)
    {
        var rect = Rect(engine, parent, name, Middle, new Vector2(64f, 110f), at);
        var image = Image(rect, UiArt.Shared.RoundedRect(22), PanelLight, raycast: true, type: ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(Stretched(engine, rect.Transform, "Caption"), caption, 48, Ink, FontStyle.Bold);
        rect.GameObject.AddComponent<UIButton>();
        return button;
    }

    private static UpgradableButton UpgradeButton(GameEngine engine, Transform parent, int id, string title, UpgradableType type, VideoAdEnum video, Vector2 at)
    {
        var art = UiArt.Shared;
        var rect = Rect(engine, parent, "Upgrade " + type, Middle, new Vector2(204f, 190f), at);
        var image = Image(rect, art.RoundedRect(30), Panel, raycast: true, type: ImageType.Sliced);
        var engineButton = rect.GameObject.AddComponent<Button>();
        engineButton.TargetGraphic = image;
        Label(Rect(engine, rect.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(196f, 40f), new Vector2(0f, -30f)), title, 28, SoftInk, FontStyle.Bold);
        var level = Label(Rect(engine, rect.Transform, "Level", Middle, new Vector2(196f, 44f), new Vector2(0f, 12f)), "LVL 1", 36, Ink, FontStyle.Bold);

        var prize = Rect(engine, rect.Transform, "Price", new Vector2(0.5f, 0f), new Vector2(180f, 58f), new Vector2(0f, 40f));
        Image(prize, art.RoundedRect(24), new Color(0.03f, 0.05f, 0.16f, 0.75f), type: ImageType.Sliced);
        // Starts empty and is written through button.price. Rich text and the coin sprites are set
        // up here so that the price can carry a coin picture inside the text.
        var price = Label(Stretched(engine, prize.Transform, "Text"), "", 32, Ink, FontStyle.Bold);
        price.SupportRichText = true;
        price.Sprites = MenuArt.Shared.CoinSprites;

        // Has the same place and size as the price above, so only one of the two should be visible
        // at a time. UpgradableButton gets both objects for that reason.
        var videoBadge = Rect(engine, rect.Transform, "Video", new Vector2(0.5f, 0f), new Vector2(180f, 58f), new Vector2(0f, 40f));
        Image(videoBadge, art.RoundedRect(24), VideoPurple, type: ImageType.Sliced);
        Label(Stretched(engine, videoBadge.Transform, "Text"), "\u25B6 " + MenuText.Get("free", "Free").ToUpperInvariant(), 30, Ink, FontStyle.Bold);

        var bonus = Rect(engine, rect.Transform, "Bonus", new Vector2(1f, 1f), new Vector2(92f, 40f), new Vector2(-20f, 6f));
        Image(bonus, art.RoundedRect(20), PlayGreen, type: ImageType.Sliced);
        var bonusText = Label(Stretched(engine, bonus.Transform, "Text"), "", 24, Ink, FontStyle.Bold);

        var button = rect.GameObject.AddComponent<UpgradableButton>();
        button.id = id;
        button.type = type;
        button.videoType = video;
        button.level = level;
        button.price = price;
        button.available = Ink;
        button.prize = prize.GameObject;
        button.video = videoBadge.GameObject;
        button.bonusLabel = bonus.GameObject;
        button.bonusText = bonusText;
        button.upgradeSound = GameSoundNames.Button;
        // UpgradableButton keeps a list of engine buttons; the whole tile is the only one added
        // here, so a touch anywhere on it counts.
        button.buttons.Add(engineButton);
        return button;
    }

    private static GameObject HandPointer(GameEngine engine, Transform parent, Vector2 at)
    {
        var hand = Rect(engine, parent, "Hand", Middle, new Vector2(90f, 90f), at);
        Image(hand, UiArt.Shared.Glow(), Color.White with { A = 0.9f });
        var arrow = Label(Stretched(engine, hand.Transform, "Pointer"), "\u25BC", 64, Gold);
        arrow.OutlineWidth = 3f;
        arrow.OutlineColor = new Color(0.35f, 0.2f, 0.02f, 0.9f);
        hand.GameObject.AddComponent<HandPulse>();
        // Returned hidden: each tutorial that receives a hand decides when to show it. Its
        // HandPulse is already attached, which BuildPlayPage relies on when it fetches the
        // component straight away.
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    private static Text CoinCounter(GameEngine engine, Transform parent)
    {
        var art = UiArt.Shared;
        var rect = Rect(engine, parent, "Coins", new Vector2(1f, 1f), new Vector2(230f, 66f), new Vector2(-135f, -60f));
        Image(rect, art.RoundedRect(33), Panel, type: ImageType.Sliced);
        // "0" is a placeholder. CoinCounterLabel receives this label below and keeps the amount,
        // while the label is also returned for parts.Coins.
        var label = Label(Stretched(engine, rect.Transform, "Amount"), "0", 36, Gold, FontStyle.Bold);
        label.SupportRichText = true;
        label.Sprites = MenuArt.Shared.CoinSprites;
        rect.GameObject.AddComponent<CoinCounterLabel>().label = label;
        return label;
    }

    // ---- shop page ----------------------------------------------------------------------------------------------

    private static void BuildShopPage(GameEngine engine, RectTransform page, MainMenuParts parts)
    {
        Title(engine, page.Transform, MenuText.Get("shop", "Shop").ToUpperInvariant());
        parts.ShopPage = page;
        // A registered shop draws the whole page below the title; the note is the fallback. The
        // navigation tutorial further down is added in both cases.
        if (Registry.Get<IMenuShopPage>() is { } shop)
        {
            shop.Build(engine, page);
        }
        else
        {
            var note = Rect(engine, page.Transform, "ShopComing", Middle, new Vector2(560f, 120f), new Vector2(0f, -360f));
            Image(note, UiArt.Shared.RoundedRect(30), Panel, type: ImageType.Sliced);
            Label(Stretched(engine, note.Transform, "Text"), MenuText.Get("shop_soon", "New cars are on their way"), 32, SoftInk, FontStyle.Bold);
        }
        var nav = engine.CreateObject("ShopNavTutorial", page.Transform);
        // Gives the plain object a rect, so the two hands created under it have a UI parent to be
        // laid out against.
        nav.AddComponent<RectTransform>();
        var tutorial = nav.AddComponent<StoreNavTutorial>();
        // Relies on Build having stored the scroll in parts before this method was called.
        tutorial.mainScroll = parts.Scroll;
        tutorial.clickNav = HandPointer(engine, nav.Transform, new Vector2(250f, -120f));
        tutorial.slideNav = HandPointer(engine, nav.Transform, new Vector2(0f, -120f));
        parts.ShopTutorial = tutorial;
    }

    private static void Title(GameEngine engine, Transform page, string text)
    {
        var title = Label(Rect(engine, page, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -150f)), text, 64, Ink, FontStyle.Bold);
        title.ShadowOffset = new Vector2(3f, -5f);
        title.OutlineWidth = 2f;
        title.OutlineColor = new Color(0.05f, 0.08f, 0.25f, 0.7f);
    }

    // ---- settings page ------------------------------------------------------------------------------------------

    private static void BuildSettingsPage(GameEngine engine, RectTransform page, MainMenuParts parts)
    {
        Title(engine, page.Transform, MenuText.Get("settings", "Settings").ToUpperInvariant());
        // Tall enough for every row a phone shows (the vibration switch too); the top stays where it was.
        var panel = Rect(engine, page.Transform, "Panel", Middle, new Vector2(600f, 700f), new Vector2(0f, 20f));
        Image(panel, UiArt.Shared.RoundedRect(36), Panel, type: ImageType.Sliced);

        // The rows stack from the top, so a switch the device cannot honour (vibration) leaves no gap.
        var rows = Rect(engine, panel.Transform, "Rows", new Vector2(0.5f, 1f), new Vector2(540f, 740f), new Vector2(0f, -400f));
        var stack = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 20f;
        stack.ChildAlignment = TextAnchor.UpperCenter;
        // The rows appear in the order they are created. The y of 0 passed here and below has no
        // effect on the result, because the layout group places its direct children.
        parts.SoundToggle = Switch<MusicToggle>(engine, rows.Transform, MenuText.Get("sound", "Sound"), 0f);
        parts.VibrationToggle = Switch<VibrationsToggle>(engine, rows.Transform, MenuText.Get("vibration", "Vibration"), 0f);
        var quality = RowButton(engine, rows.Transform, "Quality", MenuText.Get("quality", "Graphics"), 0f, out var qualityValue);
        // QualityButton gets the value label and writes the current setting into it, unlike the
        // language row, whose value is filled in here.
        quality.GameObject.AddComponent<QualityButton>().title = qualityValue;
        var language = RowButton(engine, rows.Transform, "Language", MenuText.Get("languages", "Language"), 0f, out var languageValue);
        languageValue.Value = FrameworkLanguageName();
        var toLanguages = language.GameObject.AddComponent<ChangeStateButton>();
        // This state is not in menu.pages, so MainMenu finds no page for it and leaves the scroll
        // alone. The settings page stays in view while the list opens over it.
        toLanguages.stateToChange = GameState.MAIN_MENU_LANGUAGES;
        toLanguages.canSetLastState = true;
        // The two links share one row: 260 wide at x = -140 and 140, they leave a gap of 20 and
        // fill the 540 exactly. Inside this wrapper the layout group does not move them.
        var links = Rect(engine, rows.Transform, "Links", Middle, new Vector2(540f, 96f), Vector2.Zero);
        var terms = SmallButton(engine, links.Transform, "Terms", MenuText.Get("Terms of Service", "Terms of Service"), new Vector2(-140f, -10f));
        // MenuSettings is read inside the handler, so the address is the one in force when the
        // button is pressed, not when the menu was built.
        terms.OnClick.AddListener(() => MenuSettings.Open(MenuSettings.Instance.TermsLink, "terms of service"));
        var privacy = SmallButton(engine, links.Transform, "Privacy", MenuText.Get("Privacy Policy", "Privacy Policy"), new Vector2(140f, -10f));
        privacy.OnClick.AddListener(() => MenuSettings.Open(MenuSettings.Instance.PrivacyLink, "privacy policy"));
        // The wrapper is what the layout group positions, which lets the button inside keep its
        // own offset of -15 and its narrower size.
        var clearRow = Rect(engine, rows.Transform, "ClearDataRow", Middle, new Vector2(540f, 110f), Vector2.Zero);
        var clear = SmallButton(engine, clearRow.Transform, "ClearData", MenuText.Get("reset_data", "Delete all data"), new Vector2(0f, -15f), new Vector2(420f, 80f),
            new Color(0.85f, 0.25f, 0.25f));
        // The deletion belongs to this component; no click handler is added here, so removing it
        // would leave a button that does nothing.
        clear.GameObject.AddComponent<ClearDataAndExit>();
        parts.TermsButton = terms;
        parts.PrivacyButton = privacy;
        parts.ClearDataButton = clear;
        parts.QualityButton = quality;
        parts.LanguageButton = language;

        // The languages list over the settings, in its own state so the back key returns to the settings.
        var languages = Rect(engine, page.Transform, "Languages", Middle, new Vector2(600f, 820f), new Vector2(0f, -40f));
        // Created after the settings panel and a raycast target, so the rows underneath cannot be
        // pressed through the open list.
        Image(languages, UiArt.Shared.RoundedRect(36), PanelLight, raycast: true, type: ImageType.Sliced);
        var list = Rect(engine, languages.Transform, "List", new Vector2(0.5f, 1f), new Vector2(440f, 700f), new Vector2(0f, -380f));
        var view = list.GameObject.AddComponent<LanguagesView>();
        view.content = list.Transform;
        view.buttonSize = new Vector2(420f, 96f);
        var languagesAnimation = languages.GameObject.AddComponent<UiAnimation>();
        // Must be the same state that the Language button requests above, otherwise pressing it
        // would change the state without opening the list.
        languagesAnimation.ShowGameStates = [GameState.MAIN_MENU_LANGUAGES];
        languagesAnimation.fadeInOut = true;
        languagesAnimation.animScale = true;
        languagesAnimation.showScale = Vector3.One;
        languagesAnimation.hideScale = new Vector3(0.9f);
        languagesAnimation.ShowDuration = 0.2f;
        parts.Languages = languagesAnimation;
    }

    /// <summary>
    /// Falls back to "English" when the localization module, the active language or its name is
    /// missing, so the menu can be built before any of them is ready. The result is read once, at
    /// build time.
    /// </summary>
    private static string FrameworkLanguageName() =>
        Slingway.Framework.Modules.Core.Localization?.ActiveLanguage?.TranslatedName ?? "English";

    private static T Switch<T>(GameEngine engine, Transform parent, string caption, float y) where T : SettingsSwitch, new()
    {
        // The row is named after the switch's type, for example "MusicToggle", so its name does
        // not change with the language.
        var row = Rect(engine, parent, typeof(T).Name, Middle, new Vector2(540f, 90f), new Vector2(0f, y));
        var image = Image(row, UiArt.Shared.RoundedRect(26), PanelLight, raycast: true, type: ImageType.Sliced);
        var button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(Rect(engine, row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(300f, 60f), new Vector2(180f, 0f)), caption, 34, Ink, FontStyle.Bold,
            TextAnchor.MiddleLeft);
        var track = Rect(engine, row.Transform, "Track", new Vector2(1f, 0.5f), new Vector2(120f, 56f), new Vector2(-90f, 0f));
        var trackImage = Image(track, MenuArt.Shared.Track(true), Color.White);
        var on = engine.CreateObject("On", track.Transform);
        // On and Off are empty markers for the knob's two resting places. At 30 from the centre,
        // the 48 wide knob reaches 54 of the track's half width of 60, which leaves 6 units at the
        // end. They share the track as parent with the knob, so their local positions can be used
        // for it directly.
        on.Transform.LocalPosition = new Vector3(30f, 0f, 0f);
        var off = engine.CreateObject("Off", track.Transform);
        off.Transform.LocalPosition = new Vector3(-30f, 0f, 0f);
        // Starts in the middle, at neither marker; the switch receives the knob and both markers
        // and moves it to the side that fits the setting.
        var knob = Rect(engine, track.Transform, "Knob", Middle, new Vector2(48f, 48f), Vector2.Zero);
        var knobImage = Image(knob, UiArt.Shared.RoundedRect(24), Color.White, type: ImageType.Sliced);
        var toggle = row.GameObject.AddComponent<T>();
        toggle.toggle = knob.Transform;
        toggle.toggleOn = on.Transform;
        toggle.toggleOff = off.Transform;
        toggle.icon = trackImage;
        toggle.on = MenuArt.Shared.Track(true);
        toggle.off = MenuArt.Shared.Track(false);
        _ = knobImage;
        return toggle;
    }

    /// <summary>
    /// Returns the button and passes the right-hand label out separately, because each caller fills
    /// it differently. Caption and value take 300 and 220 of the 540 units, so a longer value would
    /// run into the caption.
    /// </summary>
    private static Button RowButton(GameEngine engine, Transform parent, string name, string caption, float y, out Text value)
    {
        var row = Rect(engine, parent, name, Middle, new Vector2(540f, 90f), new Vector2(0f, y));
        var image = Image(row, UiArt.Shared.RoundedRect(26), PanelLight, raycast: true, type: ImageType.Sliced);
        var button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(Rect(engine, row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(300f, 60f), new Vector2(180f, 0f)), caption, 34, Ink, FontStyle.Bold,
            TextAnchor.MiddleLeft);
        value = Label(Rect(engine, row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(220f, 60f), new Vector2(-130f, 0f)), "", 30, Gold, FontStyle.Bold,
            TextAnchor.MiddleRight);
        return button;
    }

    /// <summary>
    /// Size and colour are nullable because neither a Vector2 nor PanelLight is a compile-time
    /// constant that could be a default value. Null means 260 by 76 in PanelLight.
    /// </summary>
    private static Button SmallButton(GameEngine engine, Transform parent, string name, string caption, Vector2 at, Vector2? size = null, Color? color = null)
    {
        var rect = Rect(engine, parent, name, Middle, size ?? new Vector2(260f, 76f), at);
        var image = Image(rect, UiArt.Shared.RoundedRect(26), color ?? PanelLight, raycast: true, type: ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(Stretched(engine, rect.Transform, "Caption"), caption, 26, Ink, FontStyle.Bold);
        // Captions are translated and vary in length, so the text shrinks from 26 down to 16 to
        // stay within the button.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 16;
        label.ResizeTextMaxSize = 26;
        rect.GameObject.AddComponent<UIButton>();
        return button;
    }

    // ---- tabs ---------------------------------------------------------------------------------------------------

    private static void BuildTabs(GameEngine engine, Transform parent, ScrollSnapRect scroll, MainMenuParts parts)
    {
        var bar = Rect(engine, parent, "Tabs", new Vector2(0.5f, 0f), new Vector2(660f, 110f), new Vector2(0f, 80f));
        Image(bar, UiArt.Shared.RoundedRect(40), Panel, type: ImageType.Sliced);
        // Must follow the page order, since the position in this array is the page a tab scrolls
        // to.
        var captions = new[] { MenuText.Get("shop", "Shop"), MenuText.Get("play", "Play"), MenuText.Get("settings", "Settings") };
        for (int i = 0; i < captions.Length; i++)
        {
            // A copy for the click handler below. The handlers would otherwise all share the loop
            // variable, which is 3 once the loop ends, and each tab would ask for a page that does
            // not exist.
            int page = i;
            // The centres are at x = -215, 0 and 215, with 15 between the 200 wide tabs. The play
            // tab starts green because the menu opens on that page, before TabHighlight has done
            // any work.
            var tab = SmallButton(engine, bar.Transform, "Tab " + i, captions[i].ToUpperInvariant(), new Vector2(-215f + 215f * i, 0f), new Vector2(200f, 84f),
                i == PlayPage ? PlayGreen : PanelLight);
            // Only scrolls. The page's state follows from MainMenu, which hears the page change
            // and requests it, so setting the state here as well would ask for it twice.
            tab.OnClick.AddListener(() => scroll.LerpToPage(page));
            parts.Tabs.Add(tab);
        }
        var highlight = bar.GameObject.AddComponent<TabHighlight>();
        highlight.scroll = scroll;
        // This is the same list object as parts.Tabs, not a copy, so its order must remain the
        // page order for the highlight to fall on the right tab.
        highlight.tabs = parts.Tabs;
        highlight.on = PlayGreen;
        highlight.off = PanelLight;
    }

}
