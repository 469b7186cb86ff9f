namespace Slingway.Framework.Logging;

/// <summary>A destination for log messages. Implementations must accept calls from any thread.</summary>
public interface ILoggerOutput
{
    /// <summary>Writes a message that refers to an engine object.</summary>
    void Log(object? message, uint priority, Severity severity, object? context);

    void Log(object? message, uint priority, Severity severity);
}
