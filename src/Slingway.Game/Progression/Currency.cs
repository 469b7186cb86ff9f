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

    /// <summary>Makes <paramref name="view"/> the counter of its currency; the one registered before comes back when it goes.</summary>
    public static void RegisterCurrencyView(ICurrencyView view)
    {
        var list = ViewsOf(view.Type);
        Remove(list, view);
        list.Add(view);
    }

    /// <summary>Removes <paramref name="view"/> only: another counter of the same currency stays registered.</summary>
    public static void UnRegisterCurrencyView(ICurrencyView view) => Remove(ViewsOf(view.Type), view);

    // By reference: two counters that compare equal are still two counters.
    private static void Remove(List<ICurrencyView> list, ICurrencyView view)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], view)) list.RemoveAt(i);
    }

    public static ICurrencyView? GetCurrencyView(CurrencyType type) =>
        State.Views.TryGetValue(type, out var list) && list.Count > 0 ? list[^1] : null;

    private static List<ICurrencyView> ViewsOf(CurrencyType type)
    {
        var views = State.Views;
        if (!views.TryGetValue(type, out var list)) views[type] = list = new List<ICurrencyView>(2);
        return list;
    }

    public override string ToString() => $"{Type}: {Amount}";

    private static Registries State => Registry.GetOrCreate(() => new Registries());

    private sealed class Registries
    {
        public readonly Dictionary<CurrencyType, Currency> Currencies = new();
        public readonly Dictionary<CurrencyType, List<ICurrencyView>> Views = new();
        public Action<CurrencyType, int, int>? Changed;
    }
}
