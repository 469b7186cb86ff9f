using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Audio.Quality;

/// <summary>
/// The graphics quality in force, LOW or ULTRA, for the whole process. At creation it applies the level stored for
/// this device name, or the device's default: ULTRA on a system of API level 28 or above (or one that names no level,
/// as a desktop does) with more than <see cref="UltraMemoryMB"/> of memory, LOW otherwise. Every assignment sets the
/// engine's quality level, stores it and raises <see cref="OnQualityLevelChanged"/> then
/// <see cref="OnQualityLevelTypeChanged"/>; the quality components in the scenes follow those.
/// </summary>
public sealed class QualitySettingsController : Component
{
    public const string PrefabPath = "Quality/QualitySettingsController";
    public const string QualityDataNamePostfix = "QualityDataName";

    /// <summary>The API level when the system description names none, or names it unreadably.</summary>
    public const int UndeterminedApiLevel = -999;

    /// <summary>Memory a device needs, beyond this many megabytes, for ULTRA by default.</summary>
    public const int UltraMemoryMB = 4224;

    private const string ApiMarker = "API-";

    /// <summary>Authored; not read.</summary>
    public int DebugMemSize = -1;

    /// <summary>Applies the device's default at start even when a level was stored.</summary>
    public bool AlwaysUseDefaultQuality;

    private UserDataInt? storedLevel;
    private bool isInited;

    /// <summary>Raised with the level on every assignment, even of the same level.</summary>
    public static event Action<int>? OnQualityLevelChanged
    {
        add => Shared.LevelChanged += value;
        remove => Shared.LevelChanged -= value;
    }

    /// <summary>Raised right after <see cref="OnQualityLevelChanged"/> with the level's type.</summary>
    public static event Action<QualityType>? OnQualityLevelTypeChanged
    {
        add => Shared.TypeChanged += value;
        remove => Shared.TypeChanged -= value;
    }

    private static SharedState Shared => Registry.GetOrCreate(() => new SharedState());

    /// <summary>
    /// The controller: the registered one, else one found in the loaded scenes, else (tests and tools that did not
    /// start the game) one made by <see cref="Create"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is current, or the template is missing.</exception>
    public static QualitySettingsController Instance => SceneLookup.Find<QualitySettingsController>() ?? Create(EngineAccess.Require());

    /// <summary>
    /// Makes the controller from the template at <see cref="PrefabPath"/>, kept across scene loads; the bootstrap
    /// calls this so the stored level is in force before the first frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template is missing.</exception>
    public static QualitySettingsController Create(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var made = engine.Resources.FindFile(PrefabPath, ".json") is not null ? engine.Instantiate(PrefabPath) : null;
        var controller = made?.GetComponent<QualitySettingsController>();
        if (controller is null)
        {
            made?.Destroy();
            var message = string.Format(CultureInfo.InvariantCulture, "There is no prefab of {0} at path: {1}", nameof(QualitySettingsController), PrefabPath);
            EngineLog.Error(message);
            throw new InvalidOperationException(message);
        }
        made!.DontDestroyOnLoad();
        return controller;
    }

    /// <summary>Whether a controller is registered and live; never makes one.</summary>
    public static bool InstanceIsReady => SceneLookup.Registered<QualitySettingsController>() is not null;

    /// <summary>The level in force.</summary>
    public QualityType QualityLevelType { get; private set; } = QualityType.ULTRA;

    public bool IsInited => isInited;

    /// <summary>The storage key: "QualityDataName_" and the device's name.</summary>
    public static string QualityDataName => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", QualityDataNamePostfix, Device.DeviceName);

    /// <summary>Reading gives the stored level (1 when none is); writing applies a level.</summary>
    public int QualityLevel
    {
        get => Stored.Value;
        set => Apply(value);
    }

    /// <summary>The level a device gets before the player chose one.</summary>
    public static int DefaultQualityLevel =>
        IsAndroid9orAbove && Device.SystemMemoryMB > UltraMemoryMB ? (int)QualityType.ULTRA : (int)QualityType.LOW;

    /// <summary>API level 28 or above, or a system that names no API level.</summary>
    public static bool IsAndroid9orAbove => AndroidLevelAPI is UndeterminedApiLevel or > 27;

    /// <summary>The API level named in the system description, read once; <see cref="UndeterminedApiLevel"/> when there is none.</summary>
    public static int AndroidLevelAPI
    {
        get
        {
            var shared = Shared;
            if (shared.AndroidLevelApi != -1) return shared.AndroidLevelApi;
            var description = Device.OperatingSystem ?? "";
            var level = ParseApiLevel(description, out var error);
            if (error is not null) EngineLog.Error(error);
            // Said on every start; a fact about the device, not a fault.
            EngineLog.Info($"Device: {description}; API level {level}");
            shared.AndroidLevelApi = level;
            return level;
        }
    }

    /// <summary>
    /// The whole number right after "API-" in <paramref name="description"/>, however many digits it has;
    /// <see cref="UndeterminedApiLevel"/> without the marker, or (with <paramref name="error"/> saying why) without digits.
    /// </summary>
    public static int ParseApiLevel(string description, out string? error)
    {
        error = null;
        int at = description.IndexOf(ApiMarker, StringComparison.Ordinal);
        if (at < 0) return UndeterminedApiLevel;
        int start = at + ApiMarker.Length, end = start;
        while (end < description.Length && char.IsAsciiDigit(description[end])) end++;
        if (end == start || !int.TryParse(description.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            var found = description.AsSpan(start, Math.Min(8, description.Length - start)).ToString();
            error = $"Device: no API level after \"{ApiMarker}\" in the system description (found '{found}'); taken as undetermined.";
            return UndeterminedApiLevel;
        }
        return level;
    }

    /// <summary>Applies <paramref name="level"/> (see <see cref="QualityLevel"/>).</summary>
    public void SetQualityLevel(int level) => QualityLevel = level;

    /// <summary>The level below the engine's current one, wrapping to the top.</summary>
    public void SwitchQualityLevel() => SetPrevQualityLevel();

    public void SetPrevQualityLevel()
    {
        int c = Engine.Rendering.Quality.Level - 1;
        QualityLevel = c < 0 ? (int)QualityType.LENGTH - 1 : c;
    }

    public void SetNextQualityLevel()
    {
        int c = Engine.Rendering.Quality.Level;
        QualityLevel = c >= (int)QualityType.LENGTH - 1 ? 0 : c + 1;
    }

    protected override void Awake()
    {
        var registered = SceneLookup.Registered<QualitySettingsController>();
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            GameObject.Destroy();
            return;
        }
        Registry.Set(this);
        Init();
    }

    protected override void OnDestroy() => SceneLookup.Forget(this);

    private void Init()
    {
        if (isInited) return;
        isInited = true;
        var userData = UserDataManager.Instance;
        if (!AlwaysUseDefaultQuality && userData.HasKey(QualityDataName))
        {
            QualityLevel = Stored.Value;
            EngineLog.Info($"Quality: {QualityLevelType} (chosen before on {Device.DeviceName})");
            return;
        }
        QualityLevel = DefaultQualityLevel;
        EngineLog.Info($"Quality: {QualityLevelType} (the default for {Device.SystemMemoryMB} MB of memory, API level {AndroidLevelAPI})");
    }

    private UserDataInt Stored
    {
        get
        {
            // The key follows the device's name, which is read once per controller.
            storedLevel ??= new UserDataInt(QualityDataName, (int)QualityType.ULTRA);
            return storedLevel;
        }
    }

    private void Apply(int value)
    {
        int level = Math.Clamp(value, 0, (int)QualityType.LENGTH - 1);
        QualityLevelType = (QualityType)level;
        var quality = Engine.Rendering.Quality;
        quality.SetQualityLevel(level);
        quality.ShadowsEnabled = false;
        quality.TargetFrameRate = 60;
        Stored.Value = level;
        var shared = Shared;
        Listeners.Raise(shared.LevelChanged, level, nameof(OnQualityLevelChanged), EngineLog.Exception);
        Listeners.Raise(shared.TypeChanged, QualityLevelType, nameof(OnQualityLevelTypeChanged), EngineLog.Exception);
    }

    private static IDeviceInfo Device
    {
        get
        {
            if (FrameworkCore.GetService<IDeviceInfo>() is { } device) return device;
            var shared = Shared;
            if (shared.FallbackDevice is null)
            {
                EngineLog.Warning("QualitySettingsController: no device information is registered; using a headless device's facts.");
                shared.FallbackDevice = new FakeDeviceInfo();
            }
            return shared.FallbackDevice;
        }
    }

    private sealed class SharedState
    {
        public Action<int>? LevelChanged;
        public Action<QualityType>? TypeChanged;
        public int AndroidLevelApi = -1;
        public IDeviceInfo? FallbackDevice;
    }
}
