/*
 * Member names form the stored keys, as in "GEMSCurrency", so renaming one abandons its saved
 * amount.
 */
namespace Slingway.Game.Progression;

public enum CurrencyType
{
    LEVEL_COINS = 0,
    PLAYER_COINS = 1,
    GEMS = 2,
}
