using System.Globalization;
using System.Security.Cryptography;

namespace Slingway.Framework.Modules;

/// <summary>
/// Compares the configuration files the app holds with the hashes the build recorded beside them
/// (<see cref="RecordFileName"/>: one "sha256-hex  file-name" line per node file). A configuration edited, added to or
/// cut down after the build no longer matches.
/// </summary>
public static class ConfigurationIntegrity
{
    public const string RecordFileName = "configuration.sha256";

    /// <summary>The event reported when the configuration does not match its record.</summary>
    public const string MismatchEvent = "core_config_hash_mismatch";

    /// <summary>
    /// Null when the files match the record, or when there is no record to compare with (<paramref name="recorded"/>
    /// false); otherwise the first difference found, for the log.
    /// </summary>
    public static string? FindMismatch(string directory, out bool recorded)
    {
        var recordPath = Path.Combine(directory, RecordFileName);
        recorded = File.Exists(recordPath);
        if (!recorded)
            return null;
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines(recordPath))
            {
                if (line.Length == 0)
                    continue;
                int gap = line.IndexOf("  ", StringComparison.Ordinal);
                if (gap <= 0)
                    return $"'{RecordFileName}' holds an unreadable line";
                expected[line[(gap + 2)..]] = line[..gap];
            }
            var present = Directory.GetFiles(directory, "*.json");
            foreach (var file in present)
            {
                var name = Path.GetFileName(file);
                if (!expected.Remove(name, out var hash))
                    return $"'{name}' is not in the record";
                var actual = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
                if (!string.Equals(actual, hash, StringComparison.OrdinalIgnoreCase))
                    return $"'{name}' changed";
            }
            foreach (var missing in expected.Keys)
                return $"'{missing}' is missing";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Format(CultureInfo.InvariantCulture, "the files could not be read ({0})", e.Message);
        }
    }
}
