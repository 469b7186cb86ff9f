namespace Slingway.Engine.Diagnostics;

public enum EngineLogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's own log. It writes to the console until a host or the framework replaces <see cref="Sink"/>.
/// Safe to call from any thread.
/// </summary>
public static class EngineLog
{
    private static Settings S => Registry.GetOrCreate(static () => new Settings());

    public static Action<EngineLogLevel, string>? Sink
    {
        get => S.Sink;
        set => S.Sink = value;
    }

    public static EngineLogLevel MinimumLevel
    {
        get => S.MinimumLevel;
        set => S.MinimumLevel = value;
    }

    /// <summary>Whether a line at <paramref name="level"/> is written; test it before formatting a line in per-frame code.</summary>
    public static bool IsEnabled(EngineLogLevel level) => level >= S.MinimumLevel;

    public static void Debug(string message) => Write(EngineLogLevel.Debug, message);
    public static void Info(string message) => Write(EngineLogLevel.Info, message);
    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);
    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    public static void Exception(string context, Exception e) => Write(EngineLogLevel.Error, $"{context}: {e}");

    public static void Write(EngineLogLevel level, string message)
    {
        var settings = S;
        if (level < settings.MinimumLevel) return;
        var s = settings.Sink;
        try
        {
            if (s is not null) { s(level, message); return; }
            var w = level >= EngineLogLevel.Warning ? Console.Error : Console.Out;
            w.WriteLine($"[{level}] {message}");
        }
        catch
        {
            // Logging must never take the caller down.
        }
    }

    private sealed class Settings
    {
        public volatile Action<EngineLogLevel, string>? Sink;
        public volatile EngineLogLevel MinimumLevel = EngineLogLevel.Info;
    }
}
