namespace Slingway.Framework.Logging;

/// <summary>The engine's log console as the logger sees it.</summary>
public interface IEngineConsole
{
    /// <summary>Writes one entry; <paramref name="severity"/> is exactly Info, Warning or Error.</summary>
    void Write(Severity severity, string message, object? context);
}
