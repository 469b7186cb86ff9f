using Slingway.Engine.Diagnostics;

namespace Slingway.Framework.Logging;

/// <summary>
/// Routes the engine's own log through <see cref="Log"/>, so its lines obey the same filters and outputs. Whatever
/// the engine log wrote to before becomes the engine console that <see cref="EngineConsoleOutput"/> writes to,
/// so nothing loops back.
/// </summary>
public static class EngineLogBridge
{
    private static readonly object gate = new();
    private static Action<EngineLogLevel, string>? installed;
    private static Action<EngineLogLevel, string>? previous;

    public static bool IsInstalled
    {
        get
        {
            lock (gate)
                return installed is not null && ReferenceEquals(EngineLog.Sink, installed);
        }
    }

    public static void Install()
    {
        lock (gate)
        {
            if (installed is not null && ReferenceEquals(EngineLog.Sink, installed))
                return;
            previous = EngineLog.Sink;
            EngineConsoleOutput.Console = previous is null ? new StandardEngineConsole() : new SinkConsole(previous);
            installed = Forward;
            EngineLog.Sink = installed;
        }
    }

    /// <summary>Gives the engine log its former destination back.</summary>
    public static void Uninstall()
    {
        lock (gate)
        {
            if (installed is null)
                return;
            if (ReferenceEquals(EngineLog.Sink, installed))
                EngineLog.Sink = previous;
            EngineConsoleOutput.Console = new StandardEngineConsole();
            installed = null;
            previous = null;
        }
    }

    private static void Forward(EngineLogLevel level, string message)
    {
        switch (level)
        {
            case EngineLogLevel.Error:
                Log.Error(message);
                break;
            case EngineLogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Info(message);
                break;
        }
    }

    private sealed class SinkConsole(Action<EngineLogLevel, string> sink) : IEngineConsole
    {
        public void Write(Severity severity, string message, object? context)
        {
            var level = severity switch
            {
                Severity.Error => EngineLogLevel.Error,
                Severity.Warning => EngineLogLevel.Warning,
                _ => EngineLogLevel.Info,
            };
            sink(level, context is null ? message : message + " (" + context + ")");
        }
    }
}
