namespace Slingway.Game.Progression.Shop;

/// <summary>
/// One tier of the catalogue: its cars in order and the price of a random car of it, which grows by
/// <see cref="BuyRandomPriceStep"/> with every car of the tier already owned.
/// </summary>
public sealed class TierCollection
{
    private readonly List<ShopItemBase> items;

    public TierCollection(IEnumerable<ShopItemBase> items, int buyRandomPrice, int buyRandomPriceStep)
    {
        this.items = items.ToList();
        BasePrice = buyRandomPrice;
        BuyRandomPriceStep = buyRandomPriceStep;
    }

    public IReadOnlyList<ShopItemBase> Items => items;

    /// <summary>The random-buy price while nothing of the tier is owned.</summary>
    public int BasePrice { get; }

    public int BuyRandomPriceStep { get; }

    /// <summary>Base + owned-in-tier x step; a sum past the largest integer reads as the largest integer.</summary>
    public int BuyRandomPrice
    {
        get
        {
            long price = BasePrice + (long)OwnedCount * BuyRandomPriceStep;
            return (int)Math.Min(price, int.MaxValue);
        }
    }

    public int OwnedCount
    {
        get
        {
            int n = 0;
            foreach (var item in items) if (item.IsBought) n++;
            return n;
        }
    }

    public bool AllBought => OwnedCount == items.Count;

    public void Init()
    {
        foreach (var item in items) item.Init();
    }

    /// <summary>The tier's cars not owned yet, in tier order.</summary>
    public List<ShopItemBase> Candidates()
    {
        var list = new List<ShopItemBase>();
        foreach (var item in items) if (!item.IsBought) list.Add(item);
        return list;
    }

    /// <summary>
    /// The car a random buy gives: drawn uniformly among all candidates but the last (the last one is only ever
    /// given when it is the only one left); none when every car is owned. <paramref name="draw"/> returns an integer
    /// in [0, its argument).
    /// </summary>
    public ShopItemBase? PickRandomCandidate(Func<int, int> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var candidates = Candidates();
        if (candidates.Count == 0) return null;
        if (candidates.Count == 1) return candidates[0];
        int index = draw(candidates.Count - 1);
        return candidates[Math.Clamp(index, 0, candidates.Count - 2)];
    }

    /// <summary>Equips <paramref name="item"/> alone among this tier's cars.</summary>
    public void EquipOnly(ShopItemBase item)
    {
        foreach (var i in items) i.IsEquipped = ReferenceEquals(i, item);
    }
}
