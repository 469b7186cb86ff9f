using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Results;

/// <summary>
/// A counter of one currency on the results screen, and the place its coin flights land: registered as that
/// currency's view while enabled. It shows the stored amount, so a reward shows in full as its flight starts.
/// </summary>
public sealed class ResultsWallet : Component, ICurrencyView
{
    public CurrencyType type = CurrencyType.PLAYER_COINS;
    public Text? value;

    private Action<CurrencyType, int, int>? changed;

    public CurrencyType Type => type;

    protected override void Awake() => changed = Changed;

    protected override void OnEnable()
    {
        Currency.OnCurrencyChanged += changed;
        Currency.RegisterCurrencyView(this);
        Show(Currency.GetCurrency(type).Amount);
    }

    protected override void OnDisable()
    {
        Currency.OnCurrencyChanged -= changed;
        Currency.UnRegisterCurrencyView(this);
    }

    private void Changed(CurrencyType currency, int from, int to)
    {
        if (currency == type) Show(to);
    }

    private void Show(int amount)
    {
        if (value is not null) value.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
