using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Framework.Utility;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay;
using Slingway.Game.Sdk;

namespace Slingway.Game.Progression.Shop;

/// <summary>What a random buy did: the car it gave, or why nothing changed.</summary>
public enum RandomBuyOutcome
{
    Bought,
    /// <summary>Every car of the tier is owned: nothing was charged.</summary>
    NothingLeft,
    /// <summary>The wallet does not cover the tier's price: nothing was charged.</summary>
    NotEnough,
}

public readonly record struct RandomBuyResult(RandomBuyOutcome Outcome, ShopItemBase? Car, int Price);

/// <summary>
/// A catalogue of tiers of cars, loaded from "Configs/Shop/ShopItems_{type}" once per process. It decides which car
/// is equipped (the one that flies) and sums the owned cars' bonuses for the upgradables. Every purchase and every
/// equip is one saved step. <see cref="Changed"/> follows purchases, equips and a remote bonus change.
/// </summary>
public sealed class ShopItems : ICarBonusSource, IEquippedCarSource
{
    public const string ResourcePathPrefix = "Configs/Shop/ShopItems";
    public const string RemoteBonusesKey = "cars_bonuses";

    private readonly List<TierCollection> tiers;

    private ShopItems(ShopItemsType type, string resourcePath, List<TierCollection> tiers)
    {
        Type = type;
        ResourcePath = resourcePath;
        this.tiers = tiers;
    }

    public ShopItemsType Type { get; }

    public string ResourcePath { get; }

    public IReadOnlyList<TierCollection> Tiers => tiers;

    /// <summary>Raised after a car became owned, the equipped car changed, or remote bonuses arrived.</summary>
    public event Action? Changed;

    public static string ResourcePathOf(ShopItemsType type) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", ResourcePathPrefix, type);

    /// <summary>The catalogue of <paramref name="type"/>, loaded and initialised on first request.</summary>
    public static ShopItems GetShop(ShopItemsType type)
    {
        var all = Registry.GetOrCreate(static () => new Catalogues());
        lock (all)
        {
            if (!all.TryGetValue(type, out var shop))
            {
                shop = Load(type);
                all[type] = shop;
            }
            return shop;
        }
    }

    /// <summary>The car catalogue, registered as the source of the car bonuses and of the car that flies.</summary>
    public static ShopItems Install()
    {
        var cars = GetShop(ShopItemsType.Cars);
        Registry.Set<ICarBonusSource>(cars);
        Registry.Set<IEquippedCarSource>(cars);
        return cars;
    }

    /// <summary>The bonuses summed over every owned car of the car catalogue.</summary>
    public static CarBonusTotals GetTotalBonus() => GetShop(ShopItemsType.Cars).TotalBonus();

    CarBonusTotals ICarBonusSource.GetTotalBonus() => TotalBonus();

    string IEquippedCarSource.GameplayTemplate => Equipped?.GamePlayPrefabPath ?? ShopItemsReader.FallbackGameplayPrefab;

    public CarBonusTotals TotalBonus()
    {
        long engine = 0, sling = 0, cash = 0;
        // Read on every upgradable value read, each frame while aiming: index loops, no boxed enumerators.
        for (int t = 0; t < tiers.Count; t++)
            for (int i = 0, items = tiers[t].Items.Count; i < items; i++)
            {
                var item = tiers[t].Items[i];
                if (!item.IsBought) continue;
                engine += item.BonusValues.EnginePercentageBonus;
                sling += item.BonusValues.SlingshotPercentageBonus;
                cash += item.BonusValues.CashPercentageBonus;
            }
        return new CarBonusTotals(ToInt(sling), ToInt(engine), ToInt(cash));
    }

    /// <summary>The owned cars, tier by tier.</summary>
    public List<ShopItemBase> Unlocked
    {
        get
        {
            var list = new List<ShopItemBase>();
            foreach (var tier in tiers)
                foreach (var item in tier.Items)
                    if (item.IsBought) list.Add(item);
            return list;
        }
    }

    /// <summary>The first owned car stored as equipped; with none, the first owned car is equipped and returned.</summary>
    public ShopItemBase? Equipped
    {
        get
        {
            ShopItemBase? firstOwned = null;
            foreach (var tier in tiers)
                foreach (var item in tier.Items)
                {
                    if (!item.IsBought) continue;
                    if (item.IsEquipped) return item;
                    firstOwned ??= item;
                }
            if (firstOwned is not null) EquipOnly(firstOwned);
            return firstOwned;
        }
    }

    public IEnumerable<ShopItemBase> AllItems => tiers.SelectMany(t => t.Items);

    /// <summary>
    /// Equips <paramref name="item"/> alone among the owned cars, as one saved step; a car not owned is ignored.
    /// Each written flag raises its car's equipped event once all are written.
    /// </summary>
    public void EquipOnly(ShopItemBase item)
    {
        var owned = Unlocked;
        if (!owned.Contains(item)) return;
        foreach (var car in owned) car.WriteEquipped(ReferenceEquals(car, item));
        UserDataManager.Instance.SaveData();
        foreach (var car in owned) car.RaiseEquipped();
        RaiseChanged();
    }

    /// <summary>
    /// A random car of <paramref name="tier"/> for the tier's price, decided and paid in one saved step: the car is
    /// owned and the coins are gone, or nothing changed (no car left, or the wallet short). The car itself costs
    /// nothing more. <paramref name="draw"/> returns an integer in [0, its argument).
    /// </summary>
    public RandomBuyResult BuyRandom(TierCollection tier, Func<int, int> draw, CurrencyType currency = CurrencyType.PLAYER_COINS)
    {
        ArgumentNullException.ThrowIfNull(tier);
        int price = tier.BuyRandomPrice;
        if (tier.AllBought) return new RandomBuyResult(RandomBuyOutcome.NothingLeft, null, price);
        var wallet = Currency.GetCurrency(currency);
        if (wallet.Amount < price) return new RandomBuyResult(RandomBuyOutcome.NotEnough, null, price);
        var car = tier.PickRandomCandidate(draw)!;
        car.Charge(wallet, price);
        RaiseChanged();
        return new RandomBuyResult(RandomBuyOutcome.Bought, car, price);
    }

    /// <summary>A direct purchase of one car at its own price (see <see cref="ShopItemBase.Buy"/>).</summary>
    public bool Buy(ShopItemBase item)
    {
        if (!item.Buy()) return false;
        RaiseChanged();
        return true;
    }

    /// <summary>Applies "cars_bonuses" to every car; clamped values are reported in one line.</summary>
    public void ApplyRemoteValue()
    {
        var text = RemoteConfig.GetRemoteValue(RemoteBonusesKey);
        if (string.IsNullOrEmpty(text)) return;
        if (!PropertyTreeJson.TryRead(text, RemoteBonusesKey, out var tree, out _)) return;
        var cars = tree.GetPropertyTree("cars");
        if (cars is null) return;
        var clamped = new List<string>();
        foreach (var item in AllItems)
            if (cars.PropertyTrees.TryGetValue(item.AssetName, out var carTree))
                item.OverrideBonus(carTree, clamped);
        if (clamped.Count > 0)
            EngineLog.Warning($"Remote value {RemoteBonusesKey}: bonuses outside {CarBonus.Min}..{CarBonus.Max} were clamped: {string.Join(", ", clamped)}");
        RaiseChanged();
    }

    private void RaiseChanged()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { EngineLog.Exception("ShopItems.Changed listener", e); }
    }

    private static ShopItems Load(ShopItemsType type)
    {
        var path = ResourcePathOf(type);
        var resources = EngineAccess.Require().Resources;
        var problems = new List<string>();
        var file = resources.FindFile(path, ".json");
        List<TierCollection> tiers;
        var text = file is null ? null : resources.LoadText(path);
        if (text is null)
        {
            problems.Add("missing");
            tiers = new List<TierCollection>();
        }
        else tiers = ShopItemsReader.Read(text, problems);

        if (type == ShopItemsType.Cars && !tiers.Any(t => t.Items.Count > 0))
        {
            problems.Add($"no car at all; the default car '{ShopItemsReader.FallbackGameplayPrefab}' is the only one");
            tiers = [new TierCollection([DefaultCar()], 0, 0)];
        }
        if (problems.Count > 0)
            EngineLog.Error($"Car shop catalogue '{path}' ({file ?? "no file"}): {string.Join("; ", problems)}");

        var shop = new ShopItems(type, path, tiers);
        foreach (var tier in tiers) tier.Init();
        shop.EnsureOneOwned();
        RemoteConfig.WhenReady(shop.ApplyRemoteValue);
        return shop;
    }

    /// <summary>Some car must be owned, or nothing could fly: without one (content or stored data), the first is given.</summary>
    private void EnsureOneOwned()
    {
        if (Type != ShopItemsType.Cars || AllItems.Any(i => i.IsBought)) return;
        var first = AllItems.FirstOrDefault();
        if (first is null) return;
        if (Once.First("ShopItems.NoOwnedCar"))
            EngineLog.Warning($"Car shop catalogue '{ResourcePath}': no car is owned (no \"defaultBought\" car); '{first.AssetName}' is given and equipped");
        first.Grant();
        EquipOnly(first);
    }

    private static ShopItemBase DefaultCar() => new()
    {
        AssetName = "Car",
        DisplayName = "Car",
        GamePlayPrefabPath = ShopItemsReader.FallbackGameplayPrefab,
        DefaultBought = true,
        DefaultEquipped = true,
    };

    private static int ToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    private sealed class Catalogues : Dictionary<ShopItemsType, ShopItems>;
}
