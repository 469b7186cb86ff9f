namespace Slingway.Framework.Utility;

/// <summary>
/// Copies of the platform's application values, cached on the main thread at start so worker threads can read
/// them without touching the engine.
/// </summary>
public static class Application
{
    public static string DataPath { get; private set; } = string.Empty;

    public static string PersistentDataPath { get; private set; } = string.Empty;

    public static string TemporaryCachePath { get; private set; } = string.Empty;

    public static string StreamingAssetsPath { get; private set; } = string.Empty;

    public static bool IsBatchMode { get; private set; }

    public static bool IsCached { get; private set; }

    public static void CacheRuntimeValues(string dataPath, string persistentDataPath, string temporaryCachePath,
        string streamingAssetsPath, bool isBatchMode)
    {
        DataPath = dataPath ?? string.Empty;
        PersistentDataPath = persistentDataPath ?? string.Empty;
        TemporaryCachePath = temporaryCachePath ?? string.Empty;
        StreamingAssetsPath = streamingAssetsPath ?? string.Empty;
        IsBatchMode = isBatchMode;
        IsCached = true;
    }

    /// <summary>Caches the values of the engine's application information.</summary>
    public static void CacheRuntimeValues(Slingway.Engine.Platform.IApplicationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        CacheRuntimeValues(info.DataPath, info.PersistentDataPath, info.TemporaryCachePath, info.ContentPath,
            info.IsBatchMode);
    }
}
