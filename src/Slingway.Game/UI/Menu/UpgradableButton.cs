using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Core.Data;
using Slingway.Game.Progression;
using Slingway.Game.Progression.Shop;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// Buys one level of an upgradable with coins, or with a rewarded video. The video is offered on one button at a
/// time: the offer sits on the button whose <see cref="id"/> matches the rotation slot and moves on after every
/// purchase. The badge shows the equipped cars' bonus for this button's stat, read again whenever the cars change.
/// </summary>
public sealed class UpgradableButton : Component
{
    public const string PricePrefix = "<sprite=0>";
    public const string MaxText = "max";

    public int id;
    public UpgradableType type;
    public VideoAdEnum videoType = VideoAdEnum.UpgradeEngine;
    public Text? level;
    public Text? price;
    public Color available = Color.White;
    public Color notAvailable = new(1f, 0.45f, 0.4f);
    public Vector3 upgradeAnimScale = new(1.2f, 1.2f, 1.2f);
    public float upgradeAnimDuration = 1f;
    public GameObject? prize;
    public GameObject? video;
    public string upgradeSound = "upgrade";
    public GameObject? bonusLabel;
    public Text? bonusText;
    /// <summary>The buttons that buy (this object's own when empty).</summary>
    public List<Button> buttons = new();

    private Upgradable? _upgradable;
    private Upgradable? listened;
    private bool listeningCurrency;
    private Tween scaleAnimation;
    private bool counted;
    private readonly Action redraw;
    private readonly Action<CurrencyType, int, int> currencyChanged;
    private readonly Action click;
    private readonly Action<WorldConfig> worldChanged;
    private readonly Action bonusChanged;
    private ShopItems? shop;

    public UpgradableButton()
    {
        redraw = Redraw;
        currencyChanged = CurrencyChanged;
        click = Upgrade;
        worldChanged = _ => Redraw();
        bonusChanged = BonusChanged;
    }

    /// <summary>The video offer's position in the rotation: moves by one after every purchase, for the whole process.</summary>
    public static int videoButtonID { get => Shared.VideoButtonId; set => Shared.VideoButtonId = value; }

    /// <summary>The buttons alive.</summary>
    public static int upgradablesButtonCount => Shared.Count;

    /// <summary>The car bonus the badge shows now.</summary>
    public CarBonusTotals totalBonus { get; private set; }

    /// <summary>The upgradable of <see cref="type"/> (found again should the type change, as a builder sets it after creation).</summary>
    public Upgradable? Upgradable => _upgradable is { } u && u.Type == type ? u : _upgradable = UpgradablesConfig.Get(type);

    /// <summary>The purchase just made plays out: the scale the button jumps to shrinks back to 1.</summary>
    public bool IsAnimating => scaleAnimation.IsActive();

    protected override void Awake()
    {
        totalBonus = ICarBonusSource.Current;
        if (buttons.Count == 0 && GetComponent<Button>() is { } own) buttons.Add(own);
        foreach (var b in buttons) b.OnClick.AddListener(click);
        Shared.Upgraded += redraw;
        Shared.Count++;
        counted = true;
        Shared.Added += redraw;
        Shared.Added?.Invoke();
        // Bought and equipped cars change the bonus: the catalogue says so.
        shop = Registry.Get<ICarBonusSource>() as ShopItems;
        if (shop is not null) shop.Changed += bonusChanged;
    }

    protected override void OnDestroy()
    {
        foreach (var b in buttons) b.OnClick.RemoveListener(click);
        Shared.Upgraded -= redraw;
        Shared.Added -= redraw;
        if (counted) Shared.Count--;
        counted = false;
        if (shop is not null) shop.Changed -= bonusChanged;
        shop = null;
    }

    protected override void OnEnable()
    {
        Listen(true);
        // The cars may have changed while the button was away (the shop page of the same scene).
        totalBonus = ICarBonusSource.Current;
        Redraw();
    }

    // A builder fills the labels and badges after the component is added (and enabled).
    protected override void Start()
    {
        Listen(true);
        Redraw();
    }

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (listened is not null)
        {
            listened.OnUpgradableChanged -= redraw;
            WorldsConfigs.Instance.WorldChanged -= worldChanged;
            listened = null;
        }
        if (listeningCurrency)
        {
            Currency.OnCurrencyChanged -= currencyChanged;
            listeningCurrency = false;
        }
        if (!on || Upgradable is not { } u) return;
        u.OnUpgradableChanged += redraw;
        listened = u;
        // Prices and levels are the current world's: focusing another card changes them.
        WorldsConfigs.Instance.WorldChanged += worldChanged;
        Currency.OnCurrencyChanged += currencyChanged;
        listeningCurrency = true;
    }

    private void CurrencyChanged(CurrencyType currency, int from, int to)
    {
        if (Upgradable is { } u && currency == u.UpgradeCostType) Redraw();
    }

    private void BonusChanged()
    {
        totalBonus = ICarBonusSource.Current;
        Redraw();
    }

    /// <summary>Ads are on and the rotation slot is this button's.</summary>
    public bool CanShowVideo
    {
        get
        {
            if (!AdsConfig.Instance.AdsEnabled) return false;
            int count = Shared.Count;
            int slot = count switch
            {
                0 => Shared.VideoButtonId,
                -1 => 0,
                _ => Shared.VideoButtonId % count,
            };
            return id == slot;
        }
    }

    public void Redraw()
    {
        if (Upgradable is not { } u) return;
        if (level is not null) level.Value = "LVL " + (u.Level + 1).ToString(CultureInfo.InvariantCulture);
        if (u.Level < u.MaxLevel)
        {
            bool affordable = u.CanUpgrade;
            if (price is not null)
            {
                price.Value = PricePrefix + u.UpgradeCost.ToString(CultureInfo.InvariantCulture);
                price.Color = affordable ? available : notAvailable;
            }
            if (CanShowVideo)
            {
                prize?.SetActive(affordable);
                video?.SetActive(!affordable);
            }
            else
            {
                prize?.SetActive(true);
                video?.SetActive(false);
            }
        }
        else
        {
            if (price is not null)
            {
                price.Value = MaxText;
                price.Color = available;
            }
            prize?.SetActive(true);
            video?.SetActive(false);
        }
        int bonus = type switch
        {
            UpgradableType.SlingShot => totalBonus.SlingshotPercentageBonus,
            UpgradableType.Ball => totalBonus.EnginePercentageBonus,
            UpgradableType.Bonus => totalBonus.CashPercentageBonus,
            _ => 0,
        };
        bonusLabel?.SetActive(bonus > 0);
        if (bonus > 0 && bonusText is not null) bonusText.Value = string.Format(CultureInfo.InvariantCulture, "+{0}%", bonus);
    }

    /// <summary>The click: coins when they suffice, else the video when this button holds the offer.</summary>
    public void Upgrade()
    {
        UIButton.ButtonClickedEvent(UIButton.DefaultSound);
        if (Upgradable is not { } u || u.Level >= u.MaxLevel) return;
        if (u.CanUpgrade)
        {
            if (u.Upgrade(false)) UpgradeAnimation();
            return;
        }
        if (video is not { ActiveSelf: true }) return;
        AdsConfig.Instance.ShowVideoAd(videoType, null, () =>
        {
            if (IsDestroyed || !u.Upgrade(true)) return;
            ReportUpgradeByAd();
            UpgradeAnimation();
        }, null);
    }

    private void UpgradeAnimation()
    {
        // The coins and the level are one step: saved together, before anything else can happen.
        UserDataManager.Instance.SaveData();
        if (!string.IsNullOrEmpty(upgradeSound)) GameSounds.Play(upgradeSound);
        Shared.VideoButtonId++;
        scaleAnimation.Kill();
        Transform.KillTweens();
        Transform.LocalScale = upgradeAnimScale;
        scaleAnimation = Transform.TweenScale(Vector3.One, upgradeAnimDuration).SetUpdate(true);
        Shared.Upgraded?.Invoke();
    }

    // The progress funnel covers the first play-through of the first world only.
    private static void ReportUpgradeByAd()
    {
        var worlds = WorldsConfigs.Instance;
        if (worlds.CurrentWorldIndex != 0 || worlds.CurrentLevel is not { CompletedCounter: 0 }) return;
        int chunk = ChunkProgress.GetChunkForWorld(worlds.CurrentWorld);
        ProgressEvents.Report(string.Format(CultureInfo.InvariantCulture, "world_{0}_level_{1}_checkpoint_{2}_upgr_video", 0, 0, chunk));
    }

    private static Rotation Shared => Registry.GetOrCreate(static () => new Rotation());

    private sealed class Rotation
    {
        public int VideoButtonId;
        public int Count;
        public Action? Upgraded;
        public Action? Added;
    }
}
