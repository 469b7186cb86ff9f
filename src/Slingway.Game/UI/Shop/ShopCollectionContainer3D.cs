using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay.Shop;
using Slingway.Game.Progression.Shop;
using Slingway.Game.UI.Scroll;

using Slingway.Game.UI.Popups;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// The car shop page: a column of tier pages, each showing its stand, browsed by a vertical snapping scroll; the
/// select and random-buy buttons, the arrows and the drag area follow the focused stand and car.
/// </summary>
/// <remarks>
/// A random buy is decided and paid by the catalogue in one saved step when the button is pressed; the stand's
/// five turns and the car's animation only show it. While the animation plays, game-state changes are switched
/// off (nothing may leave <see cref="GameState.SHOP_BUY_ITEM"/>); they are switched back on at its end, when the
/// car or this page is disabled or destroyed, and after <see cref="BuyTimeout"/> seconds whatever happened.
/// </remarks>
public sealed class ShopCollectionContainer3D : Component
{
    /// <summary>Longest a random buy may hold the menu: five seconds of turning, the animation, and slack.</summary>
    public const float BuyTimeout = 12f;

    public ShopItemsType itemsType = ShopItemsType.Cars;
    public ScrollSnapRect? scrollSnapRect;
    public StandRotator? rotator;
    public UiAnimation? select;
    public UiAnimation? buy;
    public ShopNavigation? navigation;
    public CurrencyBuyButton? buyRandomButton;
    public Text? carName;
    public Text? carBonus;

    private readonly List<ShopTierCollection3D> tiers = new();
    private ShopItems? items;
    private bool stateLocked;
    private float buyStartedAt;
    private ShopItem3D? buyingCar;
    private ShopTierCollection3D? buyingStand;

    public ShopItems? Items => items;
    public IReadOnlyList<ShopTierCollection3D> Tiers => tiers;
    public ShopTierCollection3D? focusedCollection { get; private set; }
    public ShopItem3D? focusedItem { get; private set; }

    /// <summary>The draw of the random buy: an integer in [0, its argument).</summary>
    public Func<int, int> Draw { get; set; } = Random.Shared.Next;

    /// <summary>Raised once a random buy was shown to its end, with the car won (the rate-me prompt tries here).</summary>
    public event Action<ShopItemBase>? BuyCompleted;

    /// <summary>Raised after every redraw of the page.</summary>
    public event Action? Redrawn;

    /// <summary>From a random buy's payment until its animation ended (on whatever path).</summary>
    public bool IsBuying { get; private set; }

    /// <summary>True while this page holds game-state changes off.</summary>
    public bool HoldsStateChanges => stateLocked;

    public bool CanMoveRightLeft => !IsBuying && focusedCollection is { ItemsCount: > 0 };

    /// <summary>Takes the catalogue and its stands (first tier first) and the page item that shows each.</summary>
    public void Setup(ShopItems catalogue, IReadOnlyList<(ShopTierCollection3D Stand, ScrollSnapRectItemBase Page)> stands)
    {
        items = catalogue;
        items.Changed += Redraw;
        foreach (var (stand, page) in stands)
        {
            tiers.Add(stand);
            stand.focusChanged += OnFocusChanged;
            page.data.Add(stand);
            page.OnFocused.AddListener(OnPageFocused);
            foreach (var car in stand.Items)
            {
                car.BuyStarted += OnBuyStarted;
                car.BuyEnded += OnBuyEnded;
            }
        }
        if (buyRandomButton is not null) buyRandomButton.Purchase = BuyRandom;
    }

    public void ShowNextItem()
    {
        if (IsBuying) return;
        focusedCollection?.ShowNextItem();
    }

    public void ShowPrevItem()
    {
        if (IsBuying) return;
        focusedCollection?.ShowPrevItem();
    }

    /// <summary>Equips the focused car alone among the owned ones (ignored when it is not owned).</summary>
    public void EquipSelection()
    {
        if (IsBuying || focusedItem?.Item is not { } car || items is null) return;
        items.EquipOnly(car);
        Redraw();
    }

    /// <summary>
    /// Buys a random car of the focused tier: paid and stored now (one charge, one outcome), then shown by the
    /// stand's spin and the car's animation. False when nothing was bought (no stand, every car owned, the wallet
    /// short, or a buy already showing); then nothing was charged.
    /// </summary>
    public bool BuyRandom()
    {
        if (IsBuying || items is null || focusedCollection?.TierCollection is not { } tier) return false;
        var result = items.BuyRandom(tier, Draw);
        if (result.Outcome != RandomBuyOutcome.Bought) return false;
        ShopItem3D? car = null;
        foreach (var c in focusedCollection.Items) if (ReferenceEquals(c.Item, result.Car)) car = c;
        IsBuying = true;
        buyStartedAt = Engine.Time.UnscaledTime;
        buy?.Hide();
        select?.Hide();
        GameController.Instance?.SetGameState(GameState.MAIN_MENU_BLOCK);
        navigation?.Redraw();
        if (car is null)
        {
            Completed();
            return true;
        }
        buyingCar = car;
        buyingStand = focusedCollection;
        focusedCollection.PlayRandomBuy(car, Completed);
        return true;
    }

    public void Redraw()
    {
        var car = focusedItem?.Item;
        bool showSelect = !IsBuying && car is { IsBought: true, IsEquipped: false };
        Toggle(select, showSelect);
        var stand = focusedCollection;
        bool showBuy = !IsBuying && !showSelect && stand is { ItemsCount: > 0, AllBought: false };
        if (showBuy && buyRandomButton is not null) buyRandomButton.Price = stand!.BuyRandomPrice;
        Toggle(buy, showBuy);
        if (carName is not null) carName.Value = car is null ? "" : car.IsBought && !IsBuying ? car.DisplayName.ToUpperInvariant() : "???";
        if (carBonus is not null) carBonus.Value = car is null || IsBuying ? "" : BonusLine(car.BonusValues);
        navigation?.Redraw();
        Redrawn?.Invoke();
    }

    /// <summary>The bonuses of a car as the page shows them ("+6% ENGINE  +4% SLING  +3% CASH"); none for no bonus.</summary>
    public static string BonusLine(CarBonus bonus)
    {
        var parts = new List<string>(3);
        if (bonus.EnginePercentageBonus > 0) parts.Add($"+{bonus.EnginePercentageBonus}% ENGINE");
        if (bonus.SlingshotPercentageBonus > 0) parts.Add($"+{bonus.SlingshotPercentageBonus}% SLING");
        if (bonus.CashPercentageBonus > 0) parts.Add($"+{bonus.CashPercentageBonus}% CASH");
        return string.Join("   ", parts);
    }

    protected override void Update()
    {
        if (!IsBuying || Engine.Time.UnscaledTime - buyStartedAt < BuyTimeout) return;
        EngineLog.Warning($"Car shop: the buy of '{buyingCar?.Item?.AssetName}' did not end within {BuyTimeout} s; ending it now");
        EndBuyNow();
    }

    protected override void OnDisable() => EndBuyNow();

    protected override void OnDestroy()
    {
        EndBuyNow();
        if (items is not null) items.Changed -= Redraw;
    }

    /// <summary>Cuts a running buy short: the car finishes (its purchase was stored already) and state changes come back.</summary>
    private void EndBuyNow()
    {
        if (IsBuying)
        {
            // A turn still owed starts the car's buy; then the buy ends at once, which completes it.
            if (buyingStand is { IsDestroyed: false } stand) stand.CompleteTurnNow();
            if (buyingCar is { IsDestroyed: false, IsBuying: true } car) car.FinishBuy();
            if (IsBuying) Completed();
        }
        Unlock();
    }

    private void OnBuyStarted(ShopItem3D car)
    {
        var controller = GameController.Instance;
        if (controller is null) return;
        controller.SetGameState(GameState.SHOP_BUY_ITEM);
        controller.GameStateChangeEnabled = false;
        stateLocked = true;
    }

    private void OnBuyEnded(ShopItem3D car)
    {
        bool wasLocked = stateLocked;
        Unlock();
        if (wasLocked || IsBuying) GameController.Instance?.SetGameState(GameState.MAIN_MENU_CARS_STORE);
    }

    private void Completed()
    {
        var won = buyingCar?.Item;
        IsBuying = false;
        buyingCar = null;
        buyingStand = null;
        Unlock();
        var controller = GameController.Instance;
        if (controller is not null && controller.CurrentGameState is GameState.MAIN_MENU_BLOCK or GameState.SHOP_BUY_ITEM)
            controller.SetGameState(GameState.MAIN_MENU_CARS_STORE);
        Redraw();
        if (won is null) return;
        RateMePopUp.Instance?.Attemp();
        BuyCompleted?.Invoke(won);
    }

    private void Unlock()
    {
        if (!stateLocked) return;
        stateLocked = false;
        if (GameController.Existing is { } controller) controller.GameStateChangeEnabled = true;
    }

    private void OnPageFocused(ScrollSnapRectItemBase page)
    {
        ShopTierCollection3D? stand = null;
        foreach (var d in page.data) if (d is ShopTierCollection3D s) stand = s;
        if (stand is null) return;
        rotator?.Setup(stand);
        focusedCollection = stand;
        stand.Focus();
        Redraw();
    }

    private void OnFocusChanged(ShopItem3D? car)
    {
        // Only the focused stand's car drives the buttons.
        if (focusedCollection is not null && (car is null ? focusedCollection.ItemsCount > 0 : !focusedCollection.Items.Contains(car))) return;
        focusedItem = car;
        Redraw();
    }

    private static void Toggle(UiAnimation? element, bool show)
    {
        if (element is null) return;
        if (show) element.Show();
        else element.Hide();
    }
}
