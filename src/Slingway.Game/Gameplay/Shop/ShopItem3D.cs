using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Tweening;
using Slingway.Game.Audio;
using Slingway.Game.Progression.Shop;

namespace Slingway.Game.Gameplay.Shop;

/// <summary>
/// One car on a stand: its shop model in <see cref="container"/>, owned or not owned, the equipped marker, and
/// its buy animation. The purchase itself is decided and saved before the animation starts; the animation only
/// shows it, and its end runs the pending action on every path: the end event, or the car disabled or destroyed
/// half-way (<see cref="BuyEnded"/> is raised then too).
/// </summary>
public sealed class ShopItem3D : Component
{
    /// <summary>The render layer the car is drawn on while its buy animation plays.</summary>
    public const int BuyLayer = 17;

    public Transform? container;
    public GameObject? bought;
    public GameObject? notbought;
    public GameObject? equipped;
    public string BoughtSound = "car_buy";
    public CarBuyAnimation? animator;

    private ShopItemBase? item;
    private CarPackage? package;
    private Action? onBought;
    private int restLayer;

    public ShopItemBase? Item => item;
    public CarPackage? Package => package;
    public GameObject? Model { get; private set; }

    /// <summary>True from <see cref="Buy"/> until its end on whatever path.</summary>
    public bool IsBuying { get; private set; }

    /// <summary>The buy animation's start event (relayed).</summary>
    public event Action<ShopItem3D>? BuyStarted;

    /// <summary>The end of a buy, by the animation's end event or cut short.</summary>
    public event Action<ShopItem3D>? BuyEnded;

    private CarBuyAnimation? hooked;

    /// <summary>Listens to the animation's start and end events (once; a car built in code sets its animator first).</summary>
    private void HookAnimator()
    {
        if (animator is null || ReferenceEquals(hooked, animator)) return;
        hooked = animator;
        animator.Started += OnAnimationStarted;
        animator.Ended += OnAnimationEnded;
        animator.Enabled = false;
    }

    protected override void Awake() => HookAnimator();

    /// <summary>Keeps <paramref name="shopItem"/>, follows its equipped flag and builds its model with the look of its owned flag.</summary>
    public void Init(ShopItemBase shopItem, CarSkinMaterials skin)
    {
        HookAnimator();
        item = shopItem;
        item.OnEquipped += OnEquipped;
        var parent = container ?? Transform;
        Model = string.IsNullOrEmpty(item.ShopPrefab) ? null : Engine.Instantiate(item.ShopPrefab, parent);
        if (Model is null)
            EngineLog.Warning($"Car '{item.AssetName}' has no shop model ('{item.ShopPrefab}'); its place on the stand stays empty");
        else
        {
            Model.Transform.LocalPosition = Vector3.Zero;
            Model.Transform.LocalRotation = Quaternion.Identity;
            package = Model.GetComponent<CarPackage>() ?? Model.AddComponent<CarPackage>();
            package.standardSkin = skin;
            if (package.boughtRenderers.Count == 0 && package.notBoughtRenderers.Count == 0)
                Model.GetComponentsInChildren(package.boughtRenderers, includeInactive: true);
            package.ChangeSkin(CarSkin.Standard);
        }
        Redraw();
    }

    /// <summary>Owned and equipped looks follow the stored flags (a car being revealed still shows not owned).</summary>
    public void Redraw()
    {
        if (item is null) return;
        bool owned = item.IsBought && !concealed;
        bought?.SetActive(owned);
        notbought?.SetActive(!owned);
        equipped?.SetActive(owned && item.IsEquipped);
        package?.ShowOwned(owned);
    }

    private bool animatorStarted;
    private bool concealed;

    /// <summary>
    /// Keeps the car looking not owned until its buy animation starts: a random buy is paid and stored before the
    /// stand turns, and the turn must not give away where it stops.
    /// </summary>
    public void Conceal()
    {
        concealed = true;
        Redraw();
    }

    /// <summary>
    /// Plays the buy of a car the catalogue has just made owned: the car turns to face front, hops, and
    /// <paramref name="onBought"/> runs when it ends (or is cut short).
    /// </summary>
    public void Buy(Action? onBought)
    {
        if (IsBuying) FinishBuy();
        this.onBought = onBought;
        IsBuying = true;
        animatorStarted = false;
        container?.TweenLocalRotation(Quaternion.Identity, 1f).SetLink(GameObject);
        GameSounds.Play(BoughtSound);
        if (animator is null)
        {
            // Nothing to watch: the buy shows at once.
            OnAnimationStarted();
            FinishBuy();
            return;
        }
        animator.Play(CarBuyAnimation.StateName);
    }

    private void OnAnimationStarted()
    {
        animatorStarted = true;
        restLayer = GameObject.Layer;
        SetLayer(BuyLayer);
        // The car shows owned as it rises.
        concealed = false;
        Redraw();
        BuyStarted?.Invoke(this);
    }

    private void OnAnimationEnded() => FinishBuy();

    /// <summary>Ends a running buy now: looks follow the flags, the layer returns, the pending action runs once.</summary>
    public void FinishBuy()
    {
        if (!IsBuying) return;
        IsBuying = false;
        if (animator is { IsDestroyed: false }) animator.Enabled = false;
        if (animatorStarted) SetLayer(restLayer);
        animatorStarted = false;
        concealed = false;
        Redraw();
        var action = onBought;
        onBought = null;
        BuyEnded?.Invoke(this);
        action?.Invoke();
    }

    private void OnEquipped(ShopItemBase _) => Redraw();

    private void SetLayer(int layer)
    {
        GameObject.Layer = layer;
        if (Model is null) return;
        SetLayerRecursive(Model.Transform, layer);
    }

    private static void SetLayerRecursive(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursive(t.GetChild(i), layer);
    }

    protected override void OnDisable() => FinishBuy();

    protected override void OnDestroy()
    {
        FinishBuy();
        if (item is not null) item.OnEquipped -= OnEquipped;
        if (hooked is not null)
        {
            hooked.Started -= OnAnimationStarted;
            hooked.Ended -= OnAnimationEnded;
        }
    }
}
