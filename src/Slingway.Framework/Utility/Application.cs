using Slingway.Engine;

namespace Slingway.Framework.Utility;

/// <summary>
/// Copies of the platform's application values, cached on the main thread at start so worker threads can read
/// them without touching the engine.
/// </summary>
public static class Application
{
    private static Values V => Registry.GetOrCreate(static () => new Values());

    public static string DataPath => V.DataPath;

    public static string PersistentDataPath => V.PersistentDataPath;

    public static string TemporaryCachePath => V.TemporaryCachePath;

    public static string StreamingAssetsPath => V.StreamingAssetsPath;

    public static bool IsBatchMode => V.IsBatchMode;

    public static bool IsCached => V.IsCached;

    public static void CacheRuntimeValues(string dataPath, string persistentDataPath, string temporaryCachePath,
        string streamingAssetsPath, bool isBatchMode)
    {
        // One object swapped in whole, so a worker never reads half of an update.
        Registry.Set(new Values
        {
            DataPath = dataPath ?? string.Empty,
            PersistentDataPath = persistentDataPath ?? string.Empty,
            TemporaryCachePath = temporaryCachePath ?? string.Empty,
            StreamingAssetsPath = streamingAssetsPath ?? string.Empty,
            IsBatchMode = isBatchMode,
            IsCached = true,
        });
    }

    /// <summary>Caches the values of the engine's application information.</summary>
    public static void CacheRuntimeValues(Slingway.Engine.Platform.IApplicationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        CacheRuntimeValues(info.DataPath, info.PersistentDataPath, info.TemporaryCachePath, info.ContentPath,
            info.IsBatchMode);
    }

    private sealed class Values
    {
        public string DataPath { get; init; } = string.Empty;
        public string PersistentDataPath { get; init; } = string.Empty;
        public string TemporaryCachePath { get; init; } = string.Empty;
        public string StreamingAssetsPath { get; init; } = string.Empty;
        public bool IsBatchMode { get; init; }
        public bool IsCached { get; init; }
    }
}
