namespace Slingway.Framework.Logging;

/// <summary>
/// Writes to the engine's log console as an information, warning or error entry.
/// The console itself is <see cref="Console"/>; the framework points it at the engine's own writer at start-up.
/// </summary>
public sealed class EngineConsoleOutput : ILoggerOutput
{
    private static volatile IEngineConsole console = new StandardEngineConsole();

    /// <summary>Where entries go. Never routes back into <see cref="Log"/>.</summary>
    public static IEngineConsole Console
    {
        get => console;
        set => console = value ?? new StandardEngineConsole();
    }

    public void Log(object? message, uint priority, Severity severity, object? context)
    {
        if (context is null)
        {
            Log(message, priority, severity);
            return;
        }
        if (IsSingle(severity))
            console.Write(severity, message?.ToString() ?? string.Empty, context);
    }

    public void Log(object? message, uint priority, Severity severity)
    {
        if (IsSingle(severity))
            console.Write(severity, message?.ToString() ?? string.Empty, null);
    }

    private static bool IsSingle(Severity severity) =>
        severity is Severity.Info or Severity.Warning or Severity.Error;
}
