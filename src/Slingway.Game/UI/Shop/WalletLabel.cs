/*
 * Writes one currency's amount into a text by two routes: a read of the current balance on enable
 * and on start, and the change event, which is subscribed only while enabled.
 */
using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Shop;

/// <summary>The amount of one currency in a label, kept current while enabled.</summary>
public sealed class WalletLabel : Component
{
    public Text? label;
    public CurrencyType currencyType = CurrencyType.PLAYER_COINS;

    protected override void OnEnable()
    {
        Currency.OnCurrencyChanged += Changed;
        // Changes raised while disabled were not heard, so the balance is read afresh here.
        Show(Currency.GetCurrency(currencyType).Amount);
    }

    protected override void Start() => Show(Currency.GetCurrency(currencyType).Amount);

    protected override void OnDisable() => Currency.OnCurrencyChanged -= Changed;

    private void Changed(CurrencyType type, int from, int to)
    {
        if (type == currencyType) Show(to);
    }

    private void Show(int amount)
    {
        if (label is not null) label.Value = amount.ToString("N0", CultureInfo.InvariantCulture);
    }
}
