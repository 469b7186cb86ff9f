namespace Slingway.Framework.Privacy;

/// <summary>The order in which consents are asked for; a set of types ranks by its first member in that order.</summary>
public static class ConsentPriority
{
    public static readonly IReadOnlyList<ConsentType> Order =
    [
        ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld,
        ConsentType.AdvertisingIdentifier,
    ];

    /// <summary>The single types, every value but <see cref="ConsentType.None"/> and <see cref="ConsentType.All"/>.</summary>
    public static readonly IReadOnlyList<ConsentType> ConsentTypeValues =
        Enum.GetValues<ConsentType>().Where(t => t is not ConsentType.None and not ConsentType.All).ToArray();

    /// <summary>Index of the first member of <paramref name="types"/> in <see cref="Order"/>; past the end when none.</summary>
    public static int IndexOf(ConsentType types)
    {
        for (int i = 0; i < Order.Count; i++)
            if ((types & Order[i]) != 0) return i;
        return Order.Count;
    }

    public static bool IsSingle(ConsentType type) => ConsentTypeValues.Contains(type);

    /// <summary>The single types inside a mask, in declaration order.</summary>
    public static IEnumerable<ConsentType> SinglesOf(ConsentType mask) => ConsentTypeValues.Where(t => (mask & t) == t);
}
