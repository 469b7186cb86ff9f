/*
 * Keeps texts in a dictionary; GetOrCreate stores the default for a missing key, so a later call
 * with another default returns the first.
 */
using Slingway.Framework.Localization;

namespace Slingway.Framework.Tests.Localization;

internal sealed class MemoryTextStore : ITextPropertyStore
{
    public Dictionary<string, string> Values { get; } = new();

    public string GetOrCreate(string key, string defaultValue) =>
        Values.TryGetValue(key, out string? value) ? value : Values[key] = defaultValue;

    public void Set(string key, string value) => Values[key] = value;
}
