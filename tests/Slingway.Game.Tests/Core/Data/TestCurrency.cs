namespace Slingway.Game.Tests.Core.Data;

/// <summary>An enumeration whose lowest member is not declared first.</summary>
public enum TestCurrency
{
    PLAYER_COINS = 1,
    GEMS = 2,
    LEVEL_COINS = -1,
}
