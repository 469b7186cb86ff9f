using System.Globalization;
using System.Text.Json;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Game.Core.Data;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The attribution service of this build: where the install came from. It starts with the app id and the dev key
/// (both), reports conversion data (the stand-in's, after a short delay) or, failing that within 10 s of real
/// time, "unknown"; either way <see cref="HasConversionData"/> is set and <see cref="ReceivedConversionData"/>
/// raised, once per launch.
/// </summary>
public sealed class AttributionProvider : EngineSystem, IAttributionProvider
{
    public const string AdSourceKey = "Ostrel_ad_source";
    public const string DeviceIdKey = "Ostrel_attribution_device_id";
    public const float ConversionTimeoutSeconds = 10f;

    private float startedAt = float.NaN;
    private string? pendingConversion;
    private float conversionAt = float.PositiveInfinity;

    /// <summary>The provider of this run, once the SDK made it.</summary>
    public static AttributionProvider? Current => Registry.Get<AttributionProvider>();

    /// <summary>The device id for impression records: empty unless a provider runs and Analytics is granted now.</summary>
    public static string ConsentedDeviceId =>
        Current is { IsStarted: true } provider && TrackingConsent.AnalyticsGranted ? provider.DeviceId : string.Empty;

    public static AttributionProvider Create(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var provider = new AttributionProvider();
        engine.AddSystem(provider);
        Registry.Set(provider);
        return provider;
    }

    public bool hasGdprConsent { get; private set; }

    public bool HasConversionData { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>What the stand-in service reports as conversion data (JSON), and after how many real seconds; null: never.</summary>
    public string? StandInConversionData { get; set; } = """{"af_status":"Organic"}""";

    public float StandInConversionDelay { get; set; } = 0.5f;

    /// <summary>The app id and dev key the service was started with (for the checks of the start order).</summary>
    public (string AppId, string DevKey)? StartedWith { get; private set; }

    public string DeviceId { get; private set; } = string.Empty;

    public string CustomerUserId { get; private set; } = string.Empty;

    public event Action? ReceivedConversionData;

    public void SetConsent(bool consent) => hasGdprConsent = consent;

    public void ChangeConsent(bool consent) => hasGdprConsent = consent;

    /// <summary>Starts the service with both the app id and the dev key; runs once.</summary>
    public void Initialize(string appId, string devKey)
    {
        if (IsStarted) return;
        Log.Info("AttributionProvider :: Initialize :: start");
        StartedWith = (appId ?? string.Empty, devKey ?? string.Empty);
        var stored = new UserDataString(DeviceIdKey, string.Empty);
        if (stored.Value.Length == 0) stored.Value = Guid.NewGuid().ToString("D");
        DeviceId = stored.Value;
        // The analytics app-instance id, when known, names this user at the attribution service too.
        CustomerUserId = AnalyticsBridge.GetAppInstanceId();
        IsStarted = true;
        startedAt = Engine.Time.RealtimeSinceStartup;
        if (StandInConversionData is { } data)
        {
            pendingConversion = data;
            conversionAt = startedAt + Math.Max(0f, StandInConversionDelay);
        }
        Log.Info("AttributionProvider :: Initialize :: end");
    }

    /// <summary>The service's conversion data (JSON object).</summary>
    public void OnConversionDataSuccess(string json)
    {
        if (HasConversionData) return;
        Dictionary<string, JsonElement>? data = null;
        try
        {
            data = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json);
        }
        catch (JsonException)
        {
        }
        if (data is null)
        {
            OnConversionDataFail("unreadable conversion data");
            return;
        }
        if (data.TryGetValue("af_status", out var status))
        {
            if (Text(status) == "Non-organic" && data.TryGetValue("media_source", out var media) && Text(media) is { Length: > 0 } source)
            {
                AnalyticsBridge.SetProperty("ad_network", source);
                new UserDataString(AdSourceKey, string.Empty).Value = source;
            }
            else
            {
                AnalyticsBridge.SetProperty("ad_network", "organic");
                new UserDataString(AdSourceKey, string.Empty).Value = "organic";
            }
        }
        if (data.TryGetValue("campaign", out var campaign) && Text(campaign) is { } name)
            AnalyticsBridge.SetProperty("campaign", name);
        Conclude();
    }

    public void OnConversionDataFail(string error)
    {
        if (HasConversionData) return;
        Log.InfoFormat("AttributionProvider :: conversion data failed: {0}", error);
        AnalyticsBridge.SetProperty("ad_network", "unknown");
        Conclude();
    }

    protected override void FrameStart()
    {
        if (!IsStarted || HasConversionData) return;
        float now = Engine.Time.RealtimeSinceStartup;
        if (pendingConversion is { } data && now >= conversionAt)
        {
            pendingConversion = null;
            OnConversionDataSuccess(data);
        }
        else if (now - startedAt >= ConversionTimeoutSeconds)
            OnConversionDataFail("no conversion data within " + ConversionTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
    }

    private void Conclude()
    {
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    private static string? Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() : e.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined ? null : e.GetRawText();
}
