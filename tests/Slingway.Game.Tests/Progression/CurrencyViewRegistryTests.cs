/*
 * Checks that currency views of one type behave like a stack: the latest registered is returned,
 * and removing it brings back the one before.
 */
using Slingway.Game.Progression;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Progression;

public sealed class CurrencyViewRegistryTests : RegistryTestBase
{
    private sealed class View(CurrencyType type) : ICurrencyView
    {
        public CurrencyType Type => type;
    }

    [Fact]
    public void UnregisteringOneOfTwoViews_LeavesTheOther()
    {
        var hud = new View(CurrencyType.PLAYER_COINS);
        var results = new View(CurrencyType.PLAYER_COINS);
        Currency.RegisterCurrencyView(hud);
        Currency.RegisterCurrencyView(results);
        Assert.Same(results, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        Currency.UnRegisterCurrencyView(results);
        Assert.Same(hud, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        // Before, this cleared the entry though the view leaving was not the one registered.
        Currency.RegisterCurrencyView(results);
        // The counter removed here lies beneath the results view, so the view on top must stay,
        // and once that goes too nothing may be left.
        Currency.UnRegisterCurrencyView(hud);
        Assert.Same(results, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        Currency.UnRegisterCurrencyView(results);
        Assert.Null(Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
    }
}
