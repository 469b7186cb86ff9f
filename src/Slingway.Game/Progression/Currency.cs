using Slingway.Engine;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Progression;

/// <summary>
/// A persisted amount of one currency, stored under the member's name + "Currency". One object per type for the
/// whole process, kept in the registry.
/// </summary>
public sealed class Currency
{
    private readonly UserDataInt amount;

    private Currency(CurrencyType type)
    {
        Type = type;
        amount = new UserDataInt(type + "Currency", 0);
    }

    public CurrencyType Type { get; }

    /// <summary>The stored amount. Setting always raises <see cref="OnCurrencyChanged"/>, even with the same value.</summary>
    public int Amount
    {
        get => amount.Value;
        set
        {
            int old = amount.Value;
            amount.Value = value;
            State.Changed?.Invoke(Type, old, amount.Value);
        }
    }

    /// <summary>Raised with the type and the old and new amounts after every assignment.</summary>
    public static event Action<CurrencyType, int, int>? OnCurrencyChanged
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    public static Currency GetCurrency(CurrencyType type)
    {
        var s = State;
        lock (s.Currencies)
        {
            if (!s.Currencies.TryGetValue(type, out var c))
            {
                c = new Currency(type);
                s.Currencies[type] = c;
            }
            return c;
        }
    }

    public static void RegisterCurrencyView(ICurrencyView view) => State.Views[view.Type] = view;

    /// <summary>Clears the entry of the view's type when it still holds this view: a view that replaced it (the next
    /// scene's wallet, which awakes before the old one goes) stays registered.</summary>
    public static void UnRegisterCurrencyView(ICurrencyView view)
    {
        var views = State.Views;
        if (views.TryGetValue(view.Type, out var held) && ReferenceEquals(held, view)) views[view.Type] = null;
    }

    public static ICurrencyView? GetCurrencyView(CurrencyType type) => State.Views.GetValueOrDefault(type);

    public override string ToString() => $"{Type}: {Amount}";

    private static Registries State => Registry.GetOrCreate(() => new Registries());

    private sealed class Registries
    {
        public readonly Dictionary<CurrencyType, Currency> Currencies = new();
        public readonly Dictionary<CurrencyType, ICurrencyView?> Views = new();
        public Action<CurrencyType, int, int>? Changed;
    }
}
