using Slingway.Engine;

namespace Slingway.Framework.Logging;

/// <summary>
/// Writes to the engine's log console as an information, warning or error entry.
/// The console itself is <see cref="Console"/>; the framework points it at the engine's own writer at start-up.
/// </summary>
public sealed class EngineConsoleOutput : ILoggerOutput
{
    /// <summary>Where entries go. Never routes back into <see cref="Log"/>.</summary>
    public static IEngineConsole Console
    {
        get => Registry.GetOrCreate(static () => new Target(new StandardEngineConsole())).Console;
        set => Registry.Set(new Target(value ?? new StandardEngineConsole()));
    }

    public void Log(object? message, uint priority, Severity severity, object? context)
    {
        if (context is null)
        {
            Log(message, priority, severity);
            return;
        }
        if (IsSingle(severity))
            Console.Write(severity, message?.ToString() ?? string.Empty, context);
    }

    public void Log(object? message, uint priority, Severity severity)
    {
        if (IsSingle(severity))
            Console.Write(severity, message?.ToString() ?? string.Empty, null);
    }

    private static bool IsSingle(Severity severity) =>
        severity is Severity.Info or Severity.Warning or Severity.Error;

    private sealed record Target(IEngineConsole Console);
}
