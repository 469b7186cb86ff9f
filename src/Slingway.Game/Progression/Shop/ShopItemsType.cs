namespace Slingway.Game.Progression.Shop;

/// <summary>The kinds of catalogue; the game sells cars only.</summary>
public enum ShopItemsType
{
    Cars = 0,
    Slingshots = 1,
}
