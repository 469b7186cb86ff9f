using System.Globalization;
using Slingway.Engine;
using Slingway.Framework.Utility;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Progression.Shop;

/// <summary>
/// One car of the catalogue: its price, its models and its bonuses, with stored owned and equipped flags under its
/// asset name + "bought" / "equipped". Ownership goes from false to true once and is never taken back.
/// </summary>
public sealed class ShopItemBase
{
    private UserDataBool? bought;
    private UserDataBool? equipped;
    private Currency? currency;

    /// <summary>The asset name: the car's identity in stored keys and in the remote bonus override.</summary>
    public string AssetName { get; init; } = "";
    public string DisplayName { get; init; } = "";
    public string GamePlayPrefabPath { get; init; } = "";
    public string ShopPrefab { get; init; } = "";
    public bool DefaultBought { get; init; }
    public bool DefaultEquipped { get; init; }
    public CurrencyType CurrencyType { get; init; } = CurrencyType.PLAYER_COINS;
    public int Price { get; init; }

    /// <summary>The bonuses in force: the authored ones, or the remote override once it arrived.</summary>
    public CarBonus BonusValues { get; internal set; }

    /// <summary>Raised after the car became owned.</summary>
    public event Action<ShopItemBase>? OnBought;

    /// <summary>Raised whenever the equipped flag is written.</summary>
    public event Action<ShopItemBase>? OnEquipped;

    public Currency Currency => currency ??= Currency.GetCurrency(CurrencyType);

    public bool IsBought => Bought.Value;

    /// <summary>The stored flag; writing it raises <see cref="OnEquipped"/>. Use the catalogue's EquipOnly to equip.</summary>
    public bool IsEquipped
    {
        get => Equipped.Value;
        set
        {
            Equipped.Value = value;
            OnEquipped?.Invoke(this);
        }
    }

    /// <summary>Binds the stored flags and the currency (once).</summary>
    public void Init()
    {
        bought ??= new UserDataBool(AssetName + "bought", DefaultBought);
        equipped ??= new UserDataBool(AssetName + "equipped", DefaultEquipped);
        currency ??= Currency.GetCurrency(CurrencyType);
    }

    /// <summary>
    /// A direct purchase with the car's own price and currency, saved as one step. Refused, silently, when owned
    /// already or when the wallet is short.
    /// </summary>
    public bool Buy()
    {
        if (IsBought || Currency.Amount < Price) return false;
        Charge(Currency, Price);
        return true;
    }

    /// <summary>
    /// Marks the car owned and takes <paramref name="price"/> from <paramref name="from"/> in one saved step: both
    /// writes reach the store before it is flushed, so a kill leaves both or neither. The events follow the save.
    /// </summary>
    internal void Charge(Currency from, int price)
    {
        Bought.Value = true;
        from.Amount = from.Amount - price;
        SaveNow();
        OnBought?.Invoke(this);
    }

    /// <summary>Owned without a purchase (the catalogue's guard that some car is always owned).</summary>
    internal void Grant()
    {
        Bought.Value = true;
        OnBought?.Invoke(this);
    }

    /// <summary>Writes the equipped flag without the event; the catalogue raises the events once all flags are written.</summary>
    internal void WriteEquipped(bool value) => Equipped.Value = value;

    internal void RaiseEquipped() => OnEquipped?.Invoke(this);

    public GameObject? LoadGamePlayPrefab(Transform? parent = null) => EngineAccess.Require().Instantiate(GamePlayPrefabPath, parent);

    public GameObject? LoadShopPrefab(Transform? parent = null) => EngineAccess.Require().Instantiate(ShopPrefab, parent);

    /// <summary>
    /// Replaces each bonus the car's member of a "cars_bonuses" tree names with a value that reads as a decimal 32-bit
    /// integer; others keep their value. Values outside <see cref="CarBonus.Min"/>..<see cref="CarBonus.Max"/> are
    /// clamped and noted in <paramref name="clamped"/>. Nothing is stored.
    /// </summary>
    public void OverrideBonus(PropertyTree carTree, List<string>? clamped = null)
    {
        ArgumentNullException.ThrowIfNull(carTree);
        var values = BonusValues;
        for (int i = 0; i < CarBonus.Names.Length; i++)
        {
            var name = CarBonus.Names[i];
            if (!carTree.ContainsPropertyKey(name)) continue;
            var text = carTree.GetProperty(name)?.Value;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int value)) continue;
            int kept = Math.Clamp(value, CarBonus.Min, CarBonus.Max);
            if (kept != value) clamped?.Add($"{AssetName}.{name} {value} -> {kept}");
            values = values.With(i, kept);
        }
        BonusValues = values;
    }

    private UserDataBool Bought => bought ?? throw new InvalidOperationException($"car '{AssetName}' is not initialised");

    private UserDataBool Equipped => equipped ?? throw new InvalidOperationException($"car '{AssetName}' is not initialised");

    private static void SaveNow() => UserDataManager.Instance.SaveData();

    public override string ToString() => $"{AssetName} ({(bought is null ? "unbound" : IsBought ? "owned" : "not owned")})";
}
