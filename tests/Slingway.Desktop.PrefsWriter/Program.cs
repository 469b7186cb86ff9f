using System.Globalization;
using Slingway.Desktop.Platform;

// Usage: PrefsWriter <store file> <first state number>
//        PrefsWriter impressions <store file> <server> <first seq> <count>
if (args.Length == 5 && args[0] == "impressions")
    return Slingway.Desktop.PrefsWriter.ImpressionWriter.Run(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));

// Saves numbered states forever and prints each number once its save returned. Every state sets the same
// number in all keys, so a reader can tell a whole state from a torn one.
// Usage: PrefsWriter purchases <store file> <seed>: buys cars until all are owned (see PurchaseWriter).
// Usage: PrefsWriter upgrades <store file> <seed>: buys upgrade levels (see UpgradeWriter).
if (args.Length == 3 && args[0] == "purchases" && int.TryParse(args[2], CultureInfo.InvariantCulture, out var seed))
    return Slingway.Desktop.PrefsWriter.PurchaseWriter.Run(args[1], seed);
if (args.Length == 3 && args[0] == "upgrades" && int.TryParse(args[2], CultureInfo.InvariantCulture, out var upgradeSeed))
    return Slingway.Desktop.PrefsWriter.UpgradeWriter.Run(args[1], upgradeSeed);
if (args.Length != 2 || !long.TryParse(args[1], CultureInfo.InvariantCulture, out var n))
{
    Console.Error.WriteLine("usage: PrefsWriter <store file> <first state number>");
    return 2;
}

const int keyCount = 24;
var padding = new string('x', 600);
var store = new SqlitePreferenceStore(args[0]);
while (true)
{
    n++;
    if (n % 7 == 0) store.DeleteAll();
    for (int i = 0; i < keyCount; i++) store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), (int)n);
    store.SetFloat("f", n + 0.5f);
    store.SetString("s", $"state-{n}-{padding}");
    if (n % 2 == 0) store.SetInt("extra", 1); else store.DeleteKey("extra");
    store.Save();
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
    if (n % 13 == 0)
    {
        // Reopen now and then so kills also land during opening and recovery.
        store.Dispose();
        store = new SqlitePreferenceStore(args[0]);
    }
}
