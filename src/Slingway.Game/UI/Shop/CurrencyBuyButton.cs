using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Core.Data;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// A button that pays a price in an in-game currency: its label shows the price, coloured by whether the wallet
/// covers it, and it takes touches only then. A click without enough raises <see cref="OnFail"/>. With a
/// <see cref="Purchase"/> set, that purchase charges (in one saved step of its own) and the button only reports
/// its outcome; otherwise the button takes the price itself.
/// </summary>
public sealed class CurrencyBuyButton : Component
{
    public Button? button;
    public CurrencyType currencyType = CurrencyType.PLAYER_COINS;
    public Text? priceText;
    public string priceTextFormat = "{0}";
    public Color available = Color.White;
    public Color notAvailable = new(1f, 0.45f, 0.4f);

    private int price;
    private Currency? currency;
    private bool subscribed;

    public UiEvent OnSuccess { get; } = new();
    public UiEvent OnFail { get; } = new();

    /// <summary>What a click buys; true when it was bought (and paid).</summary>
    public Func<bool>? Purchase { get; set; }

    public Currency Currency => currency ??= Currency.GetCurrency(currencyType);

    public int Price
    {
        get => price;
        set
        {
            price = value;
            if (priceText is not null) priceText.Value = string.Format(CultureInfo.InvariantCulture, priceTextFormat, value);
            Redraw();
        }
    }

    protected override void Awake()
    {
        currency = Currency.GetCurrency(currencyType);
        button?.OnClick.AddListener(Clicked);
        Redraw();
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        Currency.OnCurrencyChanged += CurrencyChanged;
        subscribed = true;
        Redraw();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        Currency.OnCurrencyChanged -= CurrencyChanged;
        subscribed = false;
    }

    public void Clicked()
    {
        if (Currency.Amount < price)
        {
            OnFail.Invoke();
            return;
        }
        if (Purchase is { } purchase)
        {
            if (purchase()) OnSuccess.Invoke();
            else OnFail.Invoke();
            return;
        }
        Currency.Amount -= price;
        UserDataManager.Instance.SaveData();
        OnSuccess.Invoke();
    }

    public void Redraw()
    {
        bool affordable = Currency.Amount >= price;
        if (priceText is not null) priceText.Color = affordable ? available : notAvailable;
        if (button is not null) button.Interactable = affordable;
    }

    private void CurrencyChanged(CurrencyType type, int from, int to)
    {
        if (type == currencyType) Redraw();
    }
}
