/*
 * Small components that keep the menu moving and up to date, each working on its own. Turntable
 * and HandPulse compute their pose from unscaled time every frame, so they ignore the time scale.
 * CoinCounterLabel, TabHighlight and MenuCar draw once when they begin and again when their source
 * raises its event. The label listens only while enabled; the other two listen from Start to
 * OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;

namespace Slingway.Game.UI.Menu;

/// <summary>Turns the displayed car slowly on its turntable.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 24f;

    /// <summary>
    /// The angle comes from total time, not from adding up frames, so any other local rotation is
    /// overwritten; at 24 degrees per second a turn takes 15 seconds.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(Engine.Time.UnscaledTime * degreesPerSecond * Math.PI / 180.0));
}

/// <summary>A tutorial hand that bobs while it is enabled (the tutorial switches it).</summary>
public sealed class HandPulse : Component
{
    public float amplitude = 14f;
    public float speed = 5f;

    private RectTransform? rect;
    private Vector2 rest;

    protected override void OnEnable()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is not null) rest = rect.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        // OnEnable reads the rest position afresh, so without this reset a hand disabled in
        // mid-bob would take its offset place as the new rest.
        if (rect is not null) rect.AnchoredPosition = rest;
    }

    protected override void Update()
    {
        if (rect is null) return;
        float t = (float)Engine.Time.UnscaledTime * speed;
        // The absolute sine keeps the offset between 0 and -14 at the default amplitude, so the
        // hand only dips to one side of its rest, about every 0.63 seconds.
        rect.AnchoredPosition = rest + new Vector2(0f, -MathF.Abs(MathF.Sin(t)) * amplitude);
    }
}

/// <summary>The coins in the wallet, with the coin before them, redrawn when the amount changes.</summary>
public sealed class CoinCounterLabel : Component
{
    public Text? label;
    public CurrencyType currency = CurrencyType.PLAYER_COINS;

    private Action<CurrencyType, int, int>? changed;

    protected override void OnEnable()
    {
        changed ??= (type, _, to) =>
        {
            if (type == currency) Draw(to);
        };
        Currency.OnCurrencyChanged += changed;
        // Changes made while the label was disabled raised no redraw here, so the amount is read
        // again.
        Draw(Currency.GetCurrency(currency).Amount);
    }

    // A builder sets the label after the component is added (and enabled).
    protected override void Start() => Draw(Currency.GetCurrency(currency).Amount);

    protected override void OnDisable()
    {
        if (changed is not null) Currency.OnCurrencyChanged -= changed;
    }

    private void Draw(int amount)
    {
        if (label is not null) label.Value = "<sprite=0> " + amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Lights the tab of the page in view.</summary>
public sealed class TabHighlight : Component
{
    public Slingway.Game.UI.Scroll.ScrollSnapRect? scroll;
    public List<Button> tabs = new();
    public Color on = Color.White;
    public Color off = Color.Gray;

    private Action<int>? changed;

    /// <summary>
    /// Set scroll before this runs and keep it: OnDestroy removes the listener from whatever scroll
    /// holds then.
    /// </summary>
    protected override void Start()
    {
        changed = Light;
        scroll?.CurrentPageChanged.AddListener(changed);
        Light(scroll?.CurrentPage ?? 0);
    }

    protected override void OnDestroy()
    {
        if (changed is not null) scroll?.CurrentPageChanged.RemoveListener(changed);
    }

    private void Light(int page)
    {
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i].GameObject.GetComponent<Image>() is { } image) image.Color = i == page ? on : off;
    }
}

/// <summary>The equipped car on the menu's turntable, changed as soon as another car is equipped.</summary>
public sealed class MenuCar : Component
{
    private ShopItems? shop;
    private ShopItemBase? shown;
    private GameObject? model;
    private Action? changed;

    public GameObject? Model => model;

    protected override void Start()
    {
        shop = ShopItems.GetShop(ShopItemsType.Cars);
        changed = Show;
        shop.Changed += changed;
        Show();
    }

    protected override void OnDestroy()
    {
        if (shop is not null && changed is not null) shop.Changed -= changed;
    }

    private void Show()
    {
        var equipped = shop?.Equipped;
        // With nothing equipped the present model stays. The same item is skipped only while its
        // model is alive, so a destroyed one is loaded again.
        if (equipped is null || ReferenceEquals(equipped, shown) && model is { IsDestroyed: false }) return;
        model?.Destroy();
        model = equipped.LoadShopPrefab(Transform);
        shown = equipped;
    }
}
