using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Hud;

/// <summary>
/// The on-screen counter of one currency (the wallet in a level). While enabled it is the registered view of its
/// currency, the place coin flights fly to, and it shows every new amount as plain digits.
/// </summary>
public sealed class CurrencyView : Component, ICurrencyView
{
    public CurrencyType type = CurrencyType.PLAYER_COINS;
    public Text? value;

    private Action<CurrencyType, int, int>? changed;
    private int shown = int.MinValue;
    // The label the amount was last written on: a view added before its label is wired has written nothing yet.
    private Text? written;

    public CurrencyType Type => type;

    /// <summary>Where flights aim: the amount's label.</summary>
    public Transform? Label => value?.Transform ?? Transform;

    /// <summary>The amount on screen (what the label was last given).</summary>
    public int ShownAmount => shown;

    protected override void OnEnable()
    {
        changed ??= OnCurrencyChanged;
        Currency.OnCurrencyChanged += changed;
        Currency.RegisterCurrencyView(this);
        Show(Currency.GetCurrency(type).Amount);
    }

    // Built views are enabled as they are added, before their label is given; the label gets the amount here.
    protected override void Start() => Show(Currency.GetCurrency(type).Amount);

    protected override void OnDisable()
    {
        if (changed is not null) Currency.OnCurrencyChanged -= changed;
        Currency.UnRegisterCurrencyView(this);
    }

    private void OnCurrencyChanged(CurrencyType changedType, int from, int to)
    {
        if (changedType == type) Show(to);
    }

    /// <summary>Puts <paramref name="amount"/> on the label; a flight's count-up calls this as it goes.</summary>
    public void Show(int amount)
    {
        if (amount == shown && written == value) return;
        shown = amount;
        written = value;
        if (value is not null) value.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
