using System.Text.Json;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk;

/// <summary>
/// The facade's local configuration: ad unit ids, service keys and flags, as texts. The repository holds
/// placeholders; a value is overridden from outside by the environment variable "SLINGWAY_" + the key in upper
/// case. Secrets (keys and unit ids) are never logged and never handed out through <see cref="GetPublic"/>.
/// </summary>
public sealed class LocalConfiguration
{
    public const string ResourcePath = "Android/AndroidConfiguration";
    public const string EnvironmentPrefix = "SLINGWAY_";

    /// <summary>Keys whose values are secrets: only the facade reads them, to start its services.</summary>
    public static readonly IReadOnlySet<string> SecretKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "Mediation_rewarded", "Mediation_interstitial", "Mediation_banner", "SecondaryMediation_id",
        "CAMPAIGN_TRACKER_API_KEY", "Attribution_devKey", "SocialSdk_appId",
        "ALT_STORE_ADS_INTERSTITIAL_ID", "ALT_STORE_ADS_VIDEO_ID", "ALT_STORE_ADS_BANNER_ID",
    };

    private readonly Dictionary<string, string> values;

    public LocalConfiguration(IReadOnlyDictionary<string, string>? values = null, Func<string, string?>? environment = null)
    {
        this.values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (values is not null)
            foreach (var (k, v) in values) this.values[k] = v ?? string.Empty;
        if (environment is null) return;
        foreach (var key in this.values.Keys.Concat(SecretKeys).Distinct().ToList())
            if (environment(EnvironmentPrefix + key.ToUpperInvariant()) is { Length: > 0 } outside)
                this.values[key] = outside;
    }

    /// <summary>Reads the JSON object at <paramref name="path"/>; a missing file or one that is not an object is empty, with one line saying so.</summary>
    public static LocalConfiguration Load(string? path, Func<string, string?>? environment = null)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path is null || !File.Exists(path))
        {
            Log.WarningFormat("Local configuration {0} is missing; the SDK runs on its defaults.", path ?? ResourcePath);
            return new LocalConfiguration(read, environment);
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            foreach (var member in doc.RootElement.EnumerateObject())
                read[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() ?? string.Empty : member.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Local configuration {0} is not a JSON object ({1}); the SDK runs on its defaults.", path, e.Message);
            read.Clear();
        }
        return new LocalConfiguration(read, environment);
    }

    public static bool IsSecret(string key) => key is not null && SecretKeys.Contains(key);

    /// <summary>Any value, secrets included: for the facade's own start-up only.</summary>
    internal string Get(string key) => key is not null && values.TryGetValue(key, out var v) ? v : string.Empty;

    /// <summary>A value callers may see; a secret reads as empty text.</summary>
    public string GetPublic(string key)
    {
        if (!IsSecret(key)) return Get(key);
        Log.WarningFormat("Local parameter {0} is a secret and is not handed out.", key);
        return string.Empty;
    }

    public bool IsTrue(string key) => Get(key) == "TRUE";

    /// <summary>The keys, never the values (secrets stay out of logs).</summary>
    public override string ToString() => "LocalConfiguration [" + string.Join(", ", values.Keys.Order(StringComparer.Ordinal)) + "]";
}
