/*
 * Turns the catalogue's JSON text into tiers of cars without throwing on bad content. Read parses
 * the text, walks the "tiers" array and hands each entry of a tier's "items" to ReadItem, which
 * returns a car or null. The small readers below it go through TryGet, so member names match in
 * any letter case. Two collections are passed down and shared: the caller's problem list, which
 * only grows, and one set of car names spanning the whole catalogue. An empty result comes with at
 * least one problem noted.
 */
using System.Text.Json;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Progression.Shop;

/// <summary>
/// Reads a catalogue file leniently: every value that cannot be used (a missing tier, a negative price, an unknown
/// currency, numbers past any sane price, a car without a name or with a name already taken) is replaced by a safe
/// one or skipped, and noted, so the caller can say it all in one line naming the file.
/// </summary>
public static class ShopItemsReader
{
    /// <summary>Prices and steps are held below this: a billion coins is past anything a player can earn.</summary>
    public const int MaxPrice = 1_000_000_000;

    /// <summary>A stand spaces its cars by whole degrees; more than this many would stand inside each other.</summary>
    public const int MaxItemsPerTier = 24;

    /// <summary>
    /// Used when a car's "gamePlayPrefabPath" is missing, blank or not a string, so the car stays
    /// in the catalogue.
    /// </summary>
    public const string FallbackGameplayPrefab = "Prefabs/Cars/Car";

    /// <summary>
    /// Under the parser's strict defaults a single comment or trailing comma would make Parse
    /// throw, and the whole catalogue would come back empty.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The tiers read from <paramref name="json"/>; <paramref name="problems"/> gets one entry per thing replaced or skipped.</summary>
    public static List<TierCollection> Read(string json, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var tiers = new List<TierCollection>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            problems.Add($"not readable JSON (line {(e.LineNumber ?? 0) + 1}: {e.Message})");
            return tiers;
        }
        // The elements below are views into this document and must be read before it is disposed;
        // only strings, numbers and finished objects leave the block.
        using (doc)
        {
            // The kind is tested before TryGet because enumerating the members of anything but an
            // object throws.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !TryGet(doc.RootElement, "tiers", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add("no \"tiers\" list");
                return tiers;
            }
            // Created outside the tier loop, so a name used in one tier is also refused in later
            // ones. The comparison is ordinal: "Taxi" and "taxi" are two different cars.
            var names = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var tier in list.EnumerateArray())
            {
                // The counter moves on for skipped entries too, so the number is the tier's
                // zero-based position in the file.
                var where = $"tier {index++}";
                if (tier.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"{where} is {Describe(tier)}, not a tier; skipped");
                    continue;
                }
                var items = new List<ShopItemBase>();
                // A tier without a usable list is still added below with its prices, which keeps
                // its place among the tiers.
                if (!TryGet(tier, "items", out var itemList) || itemList.ValueKind != JsonValueKind.Array)
                    problems.Add($"{where} has no \"items\" list; it is shown empty");
                else
                    foreach (var item in itemList.EnumerateArray())
                    {
                        var car = ReadItem(item, $"{where} item {items.Count}", names, problems);
                        if (car is null) continue;
                        // Tested after ReadItem, so only usable cars count towards the limit. With
                        // 24 kept, the next usable one is named in the note and ends the tier;
                        // entries after it are not read at all.
                        if (items.Count == MaxItemsPerTier)
                        {
                            problems.Add($"{where} lists more than {MaxItemsPerTier} cars; '{car.AssetName}' and later ones are left out");
                            break;
                        }
                        items.Add(car);
                    }
                int price = ReadPrice(tier, "buyRandomPrice", where, problems);
                int step = ReadPrice(tier, "buyRandomPriceStep", where, problems);
                tiers.Add(new TierCollection(items, price, step));
            }
            if (tiers.Count == 0) problems.Add("\"tiers\" holds no tier");
        }
        return tiers;
    }

    /// <summary>
    /// Returns null only for an entry that can't be keyed: not an object, no name, or a name
    /// already taken. Other bad values are replaced, and the car is kept.
    /// </summary>
    private static ShopItemBase? ReadItem(JsonElement e, string where, HashSet<string> names, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where} is {Describe(e)}, not a car; skipped");
            return null;
        }
        var name = ReadString(e, "name");
        if (string.IsNullOrWhiteSpace(name))
        {
            problems.Add($"{where} has no \"name\"; skipped (its stored flags would have no key)");
            return null;
        }
        where = $"'{name}'";
        // Add returns false when the name is already present, so this one call both tests and
        // reserves it. The first car listed wins.
        if (!names.Add(name))
        {
            problems.Add($"{where} is listed twice; the second is skipped (both would share stored flags)");
            return null;
        }
        // A car with no "currencyType" keeps this silently; only a value that is present but
        // unusable is noted.
        var currency = CurrencyType.PLAYER_COINS;
        if (TryGet(e, "currencyType", out var c))
        {
            if (c.ValueKind == JsonValueKind.String && EnumNames<CurrencyType>.TryParse(c.GetString()!, out var parsed))
                currency = parsed;
            else
                problems.Add($"{where} has an unknown currency {c.GetRawText()}; {CurrencyType.PLAYER_COINS} is used");
        }
        var gameplay = ReadString(e, "gamePlayPrefabPath");
        if (string.IsNullOrWhiteSpace(gameplay))
        {
            problems.Add($"{where} has no \"gamePlayPrefabPath\"; the default car flies for it");
            gameplay = FallbackGameplayPrefab;
        }
        var bonus = default(CarBonus);
        // A missing "bonus", or one that is not an object, leaves the defaults without a note.
        // With returns the changed value, so its result has to be assigned back.
        if (TryGet(e, "bonus", out var b) && b.ValueKind == JsonValueKind.Object)
            for (int i = 0; i < CarBonus.Names.Length; i++)
                if (TryGet(b, CarBonus.Names[i], out var v))
                    bonus = bonus.With(i, ReadBonus(v, $"{where} {CarBonus.Names[i]}", problems));
        return new ShopItemBase
        {
            AssetName = name,
            DisplayName = ReadString(e, "displayName") is { Length: > 0 } shown ? shown : name,
            GamePlayPrefabPath = gameplay!,
            ShopPrefab = ReadString(e, "shopPrefab") ?? "",
            DefaultBought = ReadBool(e, "defaultBought"),
            DefaultEquipped = ReadBool(e, "defaultEquipped"),
            CurrencyType = currency,
            Price = ReadPrice(e, "price", where, problems),
            BonusValues = bonus,
        };
    }

    /// <summary>
    /// Gives a whole number from 0 to MaxPrice, for car prices as well as a tier's price and step.
    /// An absent member means 0 and is not a problem.
    /// </summary>
    private static int ReadPrice(JsonElement e, string member, string where, List<string> problems)
    {
        if (!TryGet(e, member, out var v)) return 0;
        // The finite test is needed because a number such as 1e999 can parse successfully as
        // infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            problems.Add($"{where} {member} {v.GetRawText()} is not a number; 0 is used");
            return 0;
        }
        if (d < 0)
        {
            problems.Add($"{where} {member} {v.GetRawText()} is negative; 0 is used");
            return 0;
        }
        if (d > MaxPrice)
        {
            problems.Add($"{where} {member} {v.GetRawText()} is past {MaxPrice}; {MaxPrice} is used");
            return MaxPrice;
        }
        // The checks above leave d between 0 and MaxPrice, so the cast can't overflow. Halves go
        // to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return (int)Math.Round(d, MidpointRounding.ToEven);
    }

    private static int ReadBonus(JsonElement v, string where, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            problems.Add($"{where} {v.GetRawText()} is not a number; 0 is used");
            return 0;
        }
        // Rounds before clamping, so the result lies within the bounds and fits the cast below.
        double kept = Math.Clamp(Math.Round(d, MidpointRounding.ToEven), CarBonus.Min, CarBonus.Max);
        if (kept != d) problems.Add($"{where} {v.GetRawText()} is outside {CarBonus.Min}..{CarBonus.Max}; {kept} is used");
        return (int)kept;
    }

    /// <summary>
    /// The caller must have checked that the element is an object. The first match in file order
    /// wins: {"Price": 5, "price": 9} gives 5.
    /// </summary>
    private static bool TryGet(JsonElement e, string name, out JsonElement value)
    {
        foreach (var p in e.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        value = default;
        return false;
    }

    /// <summary>
    /// A value of another kind reads as missing, so "name": 5 is reported as a car without a name.
    /// </summary>
    private static string? ReadString(JsonElement e, string name) =>
        TryGet(e, name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Only the JSON literal true counts; "true" in quotes, 1 and an absent member all give false.
    /// </summary>
    private static bool ReadBool(JsonElement e, string name) => TryGet(e, name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Keeps the quoted value to 30 characters: a longer one is cut to 27 plus three dots.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => e.GetRawText().Length > 30 ? e.GetRawText()[..27] + "..." : e.GetRawText(),
    };
}
