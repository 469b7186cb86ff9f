using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay.Shop;
using Slingway.Game.Progression.Shop;
using Slingway.Game.UI.Scroll;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// Builds the car shop page under a canvas: the tier column (each page shows its stand, drawn into a texture by a
/// camera of its own), the drag area, the arrows, the car's name and bonuses, and the random-buy and select buttons.
/// The stands stand far below the scene, on a layer of their own that only their cameras draw.
/// </summary>
public static class CarShopPage
{
    public const string ObjectName = "CarShop";
    public const string Title = "CAR SHOP";
    public const string BuyLabel = "RANDOM CAR";
    public const string SelectLabel = "SELECT";
    public const string StandLayerName = "Shop";

    /// <summary>Where the stands stand: out of sight of every scene camera.</summary>
    public static readonly Vector3 StandsOrigin = new(0f, -500f, 0f);
    public const float StandSpacing = 60f;
    public const float StandRadius = 1.75f;

    /// <summary>Size of the column's view at the reference canvas (720 x 1280): what each stand's texture fills.</summary>
    /// <summary>
    /// Where the page's parts sit, in pixels of the reference canvas (720 x 1280) from the top and bottom; with
    /// <see cref="Chrome"/> the page brings its own backdrop, title and wallet (standing alone), otherwise the host's
    /// show through (a page of the main menu, whose title, wallet and tab bar sit above and below it).
    /// </summary>
    public sealed record Layout(int ViewTop, int ViewBottom, int ButtonY, bool Chrome)
    {
        public static readonly Layout Alone = new(ViewTop: 170, ViewBottom: 330, ButtonY: 150, Chrome: true);
        public static readonly Layout InMenu = new(ViewTop: 230, ViewBottom: 430, ButtonY: 250, Chrome: false);
    }

    public static readonly Color SkyTop = new(0.16f, 0.12f, 0.34f);
    public static readonly Color SkyBottom = new(0.07f, 0.42f, 0.55f);
    public static readonly Color BuyGreen = new(0.22f, 0.75f, 0.36f);
    public static readonly Color SelectBlue = new(0.2f, 0.5f, 0.95f);
    public static readonly Color Ink = new(1f, 0.97f, 0.9f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color NotAffordable = new(1f, 0.5f, 0.45f);
    /// <summary>Tint of a car not owned yet: its own colours show only as a dark hint.</summary>
    public static readonly Color Silhouette = new(0.1f, 0.12f, 0.2f);

    private static readonly Color[] StandColors = [new(0.93f, 0.55f, 0.3f), new(0.55f, 0.6f, 0.95f), new(0.95f, 0.75f, 0.3f), new(0.6f, 0.85f, 0.6f)];

    /// <summary>The page's parts, for the menu that hosts it and for tests.</summary>
    public sealed record Parts(ShopCollectionContainer3D Container, ScrollSnapRect Scroll, IReadOnlyList<ShopTierPage> Pages,
        IReadOnlyList<ShopTierCollection3D> Stands, Button BuyButton, Button SelectButton, CurrencyBuyButton Price,
        ShopNavigation Navigation, StandRotator Rotator, Button Left, Button Right, Button Up, Button Down);

    /// <summary>
    /// The page under <paramref name="canvasRoot"/> for the car catalogue. With <paramref name="followStates"/> it is
    /// shown in the shop's states (the store, and the block and buy states of a random buy) and hidden in others.
    /// </summary>
    public static Parts Build(GameEngine engine, Transform canvasRoot, bool followStates = true, int renderScale = 1, Layout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        layout ??= Layout.Alone;
        int viewTop = layout.ViewTop, viewBottom = layout.ViewBottom;
        var art = UiArt.Shared;
        var shop = ShopItems.GetShop(ShopItemsType.Cars);

        var root = Stretched(engine, canvasRoot, ObjectName);
        if (layout.Chrome)
        {
            Image(root, art.VerticalGradient("ShopSky", SkyTop, SkyBottom), Color.White, raycast: true);
            var title = Label(Rect(engine, root.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -70f)), Title, 48, Ink, FontStyle.Bold);
            title.FontPath = UiArt.TitleFont;
            title.ShadowOffset = new Vector2(3f, -5f);
            title.ShadowColor = new Color(0.02f, 0.03f, 0.15f, 0.5f);
            BuildWallet(engine, root.Transform);
        }

        // The column of tier pages.
        var view = Stretched(engine, root.Transform, "Tiers");
        // Placed by shares of the canvas height, so a landscape window keeps the same order top to bottom.
        view.AnchorMin = new Vector2(0f, Share(viewBottom));
        view.AnchorMax = new Vector2(1f, 1f - Share(viewTop));
        Image(view, null, Color.Clear, raycast: true);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Inertia = false;
        // The snapping keeps the column on its pages; the view's own springs would pull it off them.
        scroll.MovementType = ScrollMovementType.Unrestricted;
        var content = Rect(engine, view.Transform, "Content", new Vector2(0.5f, 0.5f), new Vector2(720f, 100f), Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 0.5f);
        content.AnchorMax = new Vector2(1f, 0.5f);
        scroll.Content = content;
        scroll.Viewport = view;

        int layer = engine.Layers.NameToLayer(StandLayerName);
        int focusLayer = ShopItem3D.BuyLayer;
        var materials = Registry.GetOrCreate(static () => new ShopMaterials());
        var owned = new CarSkinMaterials { ownedMaterial = materials.Plain, notOwnedMaterial = materials.Silhouette };
        int viewHeight = 1280 - viewTop - viewBottom;
        var pages = new List<ShopTierPage>();
        var stands = new List<ShopTierCollection3D>();
        for (int i = 0; i < shop.Tiers.Count; i++)
        {
            var tier = shop.Tiers[i];
            var page = Rect(engine, content.Transform, $"Tier{i + 1}", new Vector2(0.5f, 0.5f), new Vector2(0f, viewHeight), Vector2.Zero);
            page.AnchorMin = new Vector2(0f, 0.5f);
            page.AnchorMax = new Vector2(1f, 0.5f);
            var picture = Rect(engine, page.Transform, "Stand", new Vector2(0.5f, 0.5f), new Vector2(720f, viewHeight), Vector2.Zero).GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            // Nothing to show until its stand was drawn once (an image without a texture is a white block).
            picture.Enabled = false;
            var tierTitle = Label(Rect(engine, page.Transform, "TierTitle", new Vector2(0.5f, 1f), new Vector2(500f, 60f), new Vector2(0f, -40f)),
                $"TIER {i + 1}", 40, Ink, FontStyle.Bold);
            tierTitle.FontPath = UiArt.TitleFont;
            var tierPage = page.GameObject.AddComponent<ShopTierPage>();
            tierPage.index = i;
            tierPage.picture = picture;
            tierPage.pictureAspect = 720f / viewHeight;
            tierPage.data.Add(tierTitle);

            var stand = BuildStand(engine, tier, i, layer, owned);
            var camera = BuildCamera(engine, stand.Transform.Position, i, layer, focusLayer);
            var preview = camera.GameObject.AddComponent<RenderToTextureScript>();
            preview.previewCamera = camera;
            preview.previewTexture.Add(picture);
            preview.renderResolution = new ResolutionStruct(720 / renderScale, viewHeight / renderScale, 1);
            tierPage.preview = preview;
            pages.Add(tierPage);
            stands.Add(stand);
        }

        // Drag area over the stand; mostly vertical drags scroll the column instead.
        var dragArea = Stretched(engine, root.Transform, "DragArea");
        dragArea.AnchorMin = new Vector2(0f, Share(viewBottom + 90));
        dragArea.AnchorMax = new Vector2(1f, 1f - Share(viewTop + 90));
        dragArea.OffsetMin = new Vector2(90f, 0f);
        dragArea.OffsetMax = new Vector2(-90f, 0f);
        var dragImage = Image(dragArea, art.RoundedRect(40), new Color(1f, 1f, 1f, 0f), raycast: true, type: ImageType.Sliced);
        var rotator = dragArea.GameObject.AddComponent<StandRotator>();
        rotator.background = dragImage;
        rotator.verticalTarget = view.GameObject;

        var snap = view.GameObject.AddComponent<ScrollSnapRect>();
        snap.startingPage = 0;
        foreach (var p in pages) p.column = snap;

        // Car name and bonuses under the stand; over a host's scene they sit on a panel of their own to stay readable.
        if (!layout.Chrome)
            Image(Rect(engine, root.Transform, "InfoPanel", new Vector2(0.5f, Share(viewBottom - 45)), new Vector2(640f, 120f), Vector2.Zero),
                art.RoundedRect(36), new Color(0.03f, 0.05f, 0.18f, 0.55f), type: ImageType.Sliced);
        var carName = Label(Rect(engine, root.Transform, "CarName", new Vector2(0.5f, Share(viewBottom - 20)), new Vector2(600f, 60f), Vector2.Zero), "", 44, Ink, FontStyle.Bold);
        carName.FontPath = UiArt.TitleFont;
        var carBonus = Label(Rect(engine, root.Transform, "CarBonus", new Vector2(0.5f, Share(viewBottom - 70)), new Vector2(680f, 40f), Vector2.Zero), "", 26, Gold, FontStyle.Bold);

        // The two buttons share a place: an owned car not equipped shows select, otherwise the tier's random buy.
        var (buyButton, buyAnim, priceText) = BuildButton(engine, root.Transform, "BuyRandom", BuyLabel, BuyGreen, withPrice: true, layout.ButtonY);
        var price = buyButton.GameObject.AddComponent<CurrencyBuyButton>();
        price.button = buyButton;
        price.priceText = priceText;
        price.priceTextFormat = "{0:N0}";
        price.available = Ink;
        price.notAvailable = NotAffordable;
        var (selectButton, selectAnim, _) = BuildButton(engine, root.Transform, "Select", SelectLabel, SelectBlue, withPrice: false, layout.ButtonY);

        var navigation = root.GameObject.AddComponent<ShopNavigation>();
        float middle = Share(viewBottom + (1280 - viewTop - viewBottom) / 2);
        var left = Arrow(engine, root.Transform, "Left", "\u25C0", new Vector2(0f, middle), new Vector2(56f, 0f));
        var right = Arrow(engine, root.Transform, "Right", "\u25B6", new Vector2(1f, middle), new Vector2(-56f, 0f));
        var up = Arrow(engine, root.Transform, "Up", "\u25B2", new Vector2(0.5f, 1f - Share(viewTop + 120)), Vector2.Zero);
        var down = Arrow(engine, root.Transform, "Down", "\u25BC", new Vector2(0.5f, Share(viewBottom + 110)), Vector2.Zero);
        navigation.left = left.GetComponent<CanvasGroup>();
        navigation.right = right.GetComponent<CanvasGroup>();
        navigation.up = up.GetComponent<CanvasGroup>();
        navigation.down = down.GetComponent<CanvasGroup>();
        navigation.verticalScroll = snap;

        var container = root.GameObject.AddComponent<ShopCollectionContainer3D>();
        container.scrollSnapRect = snap;
        container.rotator = rotator;
        container.select = selectAnim;
        container.buy = buyAnim;
        container.navigation = navigation;
        container.buyRandomButton = price;
        container.carName = carName;
        container.carBonus = carBonus;
        navigation.collectionContainer3D = container;
        container.Setup(shop, stands.Select((s, k) => (s, (ScrollSnapRectItemBase)pages[k])).ToList());
        container.Redrawn += () => RefreshTierTitles(container, pages, stands);
        RefreshTierTitles(container, pages, stands);

        selectButton.OnClick.AddListener(container.EquipSelection);
        left.OnClick.AddListener(navigation.MoveLeft);
        right.OnClick.AddListener(navigation.MoveRight);
        up.OnClick.AddListener(navigation.MoveUp);
        down.OnClick.AddListener(navigation.MoveDown);
        snap.CurrentPageChanged.AddListener(_ => navigation.Redraw());

        if (followStates)
        {
            var anim = root.GameObject.AddComponent<UiAnimation>();
            anim.ShowGameStates = [GameState.MAIN_MENU_CARS_STORE, GameState.MAIN_MENU_BLOCK, GameState.SHOP_BUY_ITEM];
            anim.fadeInOut = true;
            anim.ShowDuration = 0.3f;
            // The page is opaque: while it is fully up, the scene under it need not be drawn. The cover sits on an
            // object of its own, so it hears the page leave even after the page switched itself off.
            var cover = engine.CreateObject("ShopSceneCover", canvasRoot).AddComponent<CoveredSceneCameras>();
            cover.page = anim;
        }
        return new Parts(container, snap, pages, stands, buyButton, selectButton, price, navigation, rotator, left, right, up, down);
    }

    private static float Share(int pixelsAtReference) => pixelsAtReference / 1280f;

    private static void RefreshTierTitles(ShopCollectionContainer3D container, List<ShopTierPage> pages, List<ShopTierCollection3D> stands)
    {
        // A buy being shown keeps its outcome to itself until the car is revealed.
        if (container.IsBuying) return;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].data.Count == 0 || pages[i].data[0] is not Text title || stands[i].TierCollection is not { } tier) continue;
            title.Value = tier.Items.Count == 0 ? $"TIER {i + 1}"
                : tier.AllBought ? $"TIER {i + 1}  \u2022  ALL OWNED"
                : $"TIER {i + 1}  \u2022  {tier.OwnedCount}/{tier.Items.Count}";
        }
    }

    private static void BuildWallet(GameEngine engine, Transform parent)
    {
        var art = UiArt.Shared;
        var pill = Rect(engine, parent, "Wallet", new Vector2(1f, 1f), new Vector2(200f, 64f), new Vector2(-115f, -70f));
        Image(pill, art.RoundedRect(32), new Color(0.02f, 0.04f, 0.15f, 0.45f), type: ImageType.Sliced);
        Image(Rect(engine, pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(34f, 0f)), art.RoundedRect(22), Gold, type: ImageType.Sliced);
        var amount = Label(Rect(engine, pill.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(150f, 56f), new Vector2(22f, 0f)), "0", 34, Ink, FontStyle.Bold);
        amount.FontPath = UiArt.TitleFont;
        pill.GameObject.AddComponent<WalletLabel>().label = amount;
    }

    private static (Button Button, UiAnimation Anim, Text? Price) BuildButton(GameEngine engine, Transform parent, string name, string caption, Color color, bool withPrice, int y)
    {
        var art = UiArt.Shared;
        var rect = Rect(engine, parent, name, new Vector2(0.5f, Share(y)), new Vector2(470f, 128f), Vector2.Zero);
        Image(Rect(engine, rect.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(470f, 128f), new Vector2(0f, -8f)), art.RoundedRect(40),
            new Color(0.02f, 0.04f, 0.15f, 0.35f), type: ImageType.Sliced);
        var face = Image(rect, art.RoundedRect(40), color, raycast: true, type: ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = Label(Rect(engine, rect.Transform, "Caption", new Vector2(0.5f, 0.5f), new Vector2(440f, 56f), new Vector2(0f, withPrice ? 22f : 0f)), caption,
            withPrice ? 36 : 44, Ink, FontStyle.Bold);
        label.FontPath = UiArt.TitleFont;
        Text? price = null;
        if (withPrice)
        {
            var row = Rect(engine, rect.Transform, "PriceRow", new Vector2(0.5f, 0.5f), new Vector2(300f, 46f), new Vector2(0f, -28f));
            Image(Rect(engine, row.Transform, "Coin", new Vector2(0.5f, 0.5f), new Vector2(32f, 32f), new Vector2(-70f, 0f)), art.RoundedRect(16), Gold, type: ImageType.Sliced);
            price = Label(Rect(engine, row.Transform, "Price", new Vector2(0.5f, 0.5f), new Vector2(200f, 46f), new Vector2(30f, 0f)), "0", 36, Ink, FontStyle.Bold);
            price.FontPath = UiArt.TitleFont;
        }
        var anim = rect.GameObject.AddComponent<UiAnimation>();
        anim.UseGameStateToShowHide = false;
        anim.animScale = true;
        anim.showScale = Vector3.One;
        anim.hideScale = new Vector3(0.6f);
        anim.fadeInOut = true;
        anim.ShowDuration = 0.2f;
        anim.ShowPos = anim.HidePos = new Vector3(rect.AnchoredPosition, 0f);
        return (button, anim, price);
    }

    private static Button Arrow(GameEngine engine, Transform parent, string name, string glyph, Vector2 anchor, Vector2 position)
    {
        var art = UiArt.Shared;
        var rect = Rect(engine, parent, name, anchor, new Vector2(84f, 84f), position);
        var face = Image(rect, art.RoundedRect(42), new Color(1f, 1f, 1f, 0.22f), raycast: true, type: ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = Label(Rect(engine, rect.Transform, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero), glyph, 40, Ink);
        label.FontPath = UiArt.BodyFont;
        rect.GameObject.AddComponent<CanvasGroup>();
        return button;
    }

    private static ShopTierCollection3D BuildStand(GameEngine engine, TierCollection tier, int index, int layer, CarSkinMaterials skin)
    {
        var standColor = StandColors[index % StandColors.Length];
        var root = engine.CreateObject($"ShopStand{index + 1}");
        root.Transform.Position = StandsOrigin + new Vector3(index * StandSpacing, 0f, 0f);
        var platform = Shape(engine, root.Transform, "Platform", PrimitiveType.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(5.4f, 0.12f, 5.4f), standColor);
        Shape(engine, platform.Transform, "Rim", PrimitiveType.Cylinder, new Vector3(0f, -1.2f, 0f), new Vector3(1.04f, 1.2f, 1.04f), (standColor * 0.6f) with { A = 1f });

        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 2.5f;
        body.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(5.4f, 0.24f, 5.4f);
        collider.Center = new Vector3(0f, -0.12f, 0f);

        var stand = root.AddComponent<ShopTierCollection3D>();
        stand.body = body;
        stand.container = root.Transform;
        var trophy = engine.CreateObject("AllOwned", root.Transform);
        Shape(engine, trophy.Transform, "Cup", PrimitiveType.Cone, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.8f, 0.5f), new Color(1f, 0.8f, 0.25f));
        Shape(engine, trophy.Transform, "Base", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.05f, 0.7f), new Color(0.9f, 0.65f, 0.2f));
        stand.allBoughtContent = trophy;
        var empty = Shape(engine, root.Transform, "Empty", PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.6f), new Color(0.5f, 0.5f, 0.55f));
        stand.emptyContent = empty;

        stand.Init(tier, (item, parent) => BuildCar(engine, item, parent, skin));
        SetLayer(root.Transform, layer);
        return stand;
    }

    private static ShopItem3D BuildCar(GameEngine engine, ShopItemBase item, Transform parent, CarSkinMaterials skin)
    {
        var holder = engine.CreateObject("Car " + item.AssetName, parent);
        var slot = engine.CreateObject("Slot", holder.Transform);
        slot.Transform.LocalPosition = new Vector3(0f, 0f, StandRadius);
        var lift = engine.CreateObject("Lift", slot.Transform);
        var turntable = engine.CreateObject("Turntable", lift.Transform);
        turntable.Transform.LocalPosition = new Vector3(0f, 0.52f, 0f);
        turntable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * Mathf.Deg2Rad);
        var ownedPlate = Shape(engine, slot.Transform, "Owned", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(2.3f, 0.02f, 2.3f), new Color(0.97f, 0.95f, 0.9f));
        var lockedPlate = Shape(engine, slot.Transform, "NotOwned", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(2.3f, 0.02f, 2.3f), new Color(0.18f, 0.2f, 0.3f));
        var equippedRing = Shape(engine, slot.Transform, "Equipped", PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(2.6f, 0.015f, 2.6f), Gold);

        var animation = slot.AddComponent<CarBuyAnimation>();
        animation.target = lift.Transform;
        var car = holder.AddComponent<ShopItem3D>();
        car.container = turntable.Transform;
        car.bought = ownedPlate;
        car.notbought = lockedPlate;
        car.equipped = equippedRing;
        car.animator = animation;
        car.Init(item, skin);
        return car;
    }

    private static Camera BuildCamera(GameEngine engine, Vector3 standPosition, int index, int layer, int focusLayer)
    {
        var go = engine.CreateObject($"ShopCamera{index + 1}");
        go.Transform.Position = standPosition + new Vector3(0f, 3.6f, 9.6f);
        go.Transform.LookAt(standPosition + new Vector3(0f, 0.45f, 0.9f));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        camera.CullingMask = (1 << layer) | (1 << focusLayer);
        camera.Depth = -10 - index;
        return camera;
    }

    /// <summary>
    /// A primitive in one colour. The colour is in the mesh (one mesh per shape and colour, kept by the registry), so
    /// the whole shop draws with two materials: every scene load warms each material up for a frame, and the menu
    /// that hosts this page should not wait a frame per colour.
    /// </summary>
    private static GameObject Shape(GameEngine engine, Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = engine.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var meshes = Registry.GetOrCreate(static () => new TintedMeshes());
        Mesh? mesh;
        lock (meshes)
        {
            if (!meshes.TryGetValue((type, color), out mesh))
            {
                mesh = PrimitiveMeshes.Create(type);
                var colors = new Color[mesh.VertexCount];
                Array.Fill(colors, color);
                mesh.SetColors(colors);
                meshes[(type, color)] = mesh;
            }
        }
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = Registry.GetOrCreate(static () => new ShopMaterials()).Plain;
        return go;
    }

    private sealed class TintedMeshes : Dictionary<(PrimitiveType, Color), Mesh>;

    /// <summary>The shop's two materials: plain white (a shape's or car's own colours) and the dark look of a car not owned.</summary>
    private sealed class ShopMaterials
    {
        public readonly Material Plain = new("ShopPlain") { Color = Color.White };
        public readonly Material Silhouette = new("ShopCarNotOwned") { Color = CarShopPage.Silhouette };
    }

    private static void SetLayer(Transform t, int layer)
    {
        if (layer < 0) return;
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
