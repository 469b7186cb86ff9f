namespace Slingway.Game.Core.Data;

/// <summary>Exact, case-sensitive member names of an enumeration and its member with the lowest value.</summary>
internal static class EnumNames<T> where T : struct, Enum
{
    private static readonly Dictionary<string, T> byName = BuildNames();

    /// <summary>The member with the lowest value (default when the enumeration declares none).</summary>
    public static readonly T Lowest = FindLowest();

    public static bool TryParse(string? name, out T value)
    {
        if (name is not null && byName.TryGetValue(name, out value))
            return true;
        value = Lowest;
        return false;
    }

    /// <summary>The stored name of a member; a value that names no member is stored as its number.</summary>
    public static string NameOf(T value) => Enum.GetName(value) ?? value.ToString();

    private static Dictionary<string, T> BuildNames()
    {
        var names = Enum.GetNames<T>();
        var map = new Dictionary<string, T>(names.Length, StringComparer.Ordinal);
        foreach (var name in names)
            map[name] = Enum.Parse<T>(name);
        return map;
    }

    private static T FindLowest()
    {
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
            return default;
        var lowest = values[0];
        var comparer = Comparer<T>.Default;
        foreach (var v in values)
            if (comparer.Compare(v, lowest) < 0)
                lowest = v;
        return lowest;
    }
}
