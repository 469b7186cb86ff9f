/*
 * Swaps the engine log's sink for Forward, which sends lines to the logging facade by level.
 * Install remembers the former sink and wraps it in a SinkConsole, so facade output that goes to
 * the engine console still reaches the old destination. Uninstall undoes this. The two delegates
 * live in one registry object, which also serves as the lock for IsInstalled, Install and
 * Uninstall.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Framework.Logging;

/// <summary>
/// Routes the engine's own log through <see cref="Log"/>, so its lines obey the same filters and outputs. Whatever
/// the engine log wrote to before becomes the engine console that <see cref="EngineConsoleOutput"/> writes to,
/// so nothing loops back.
/// </summary>
public static class EngineLogBridge
{
    private static Route R => Registry.GetOrCreate(static () => new Route());

    public static bool IsInstalled
    {
        get
        {
            var r = R;
            lock (r)
                return r.Installed is not null && ReferenceEquals(EngineLog.Sink, r.Installed);
        }
    }

    public static void Install()
    {
        var r = R;
        lock (r)
        {
            if (r.Installed is not null && ReferenceEquals(EngineLog.Sink, r.Installed))
                return;
            r.Previous = EngineLog.Sink;
            // The console must point at the former sink before Forward takes over; a console
            // writing to Forward would send its own output round again.
            EngineConsoleOutput.Console = r.Previous is null ? new StandardEngineConsole() : new SinkConsole(r.Previous);
            r.Installed = Forward;
            EngineLog.Sink = r.Installed;
        }
    }

    /// <summary>Gives the engine log its former destination back.</summary>
    public static void Uninstall()
    {
        var r = R;
        lock (r)
        {
            if (r.Installed is null)
                return;
            // If other code has set a sink since Install, that one stays.
            if (ReferenceEquals(EngineLog.Sink, r.Installed))
                EngineLog.Sink = r.Previous;
            EngineConsoleOutput.Console = new StandardEngineConsole();
            r.Installed = null;
            r.Previous = null;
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
            // Levels other than Error and Warning count as information.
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
            // The sink takes only text, so "Opened" with context Door becomes "Opened (Door)".
            sink(level, context is null ? message : message + " (" + context + ")");
        }
    }

    private sealed class Route
    {
        public Action<EngineLogLevel, string>? Installed;
        public Action<EngineLogLevel, string>? Previous;
    }
}
