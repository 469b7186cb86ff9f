namespace Slingway.Framework.Logging;

/// <summary>Writes each message as one line on standard output.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    private readonly TextWriter? writer;

    public ConsoleOutput()
    {
    }

    /// <summary>Writes to the given writer instead of standard output.</summary>
    public ConsoleOutput(TextWriter writer)
    {
        this.writer = writer;
    }

    public void Log(object? message, uint priority, Severity severity, object? context) =>
        Log(message, priority, severity);

    public void Log(object? message, uint priority, Severity severity)
    {
        if (severity is not (Severity.Info or Severity.Warning or Severity.Error))
            return;
        (writer ?? Console.Out).WriteLine(message?.ToString());
    }
}
