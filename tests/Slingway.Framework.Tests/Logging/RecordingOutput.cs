/*
 * Lets the logger tests read back what a logger wrote. Both Log overloads queue one entry, turning
 * the message into text at the time of the call. The queue is concurrent because some tests log
 * from several threads.
 */
using System.Collections.Concurrent;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Tests.Logging;

/// <summary>An output that keeps what it was given.</summary>
public sealed class RecordingOutput : ILoggerOutput
{
    public const string KindName = "Tests.RecordingOutput";

    public ConcurrentQueue<(string? Text, Severity Severity, uint Priority, object? Context, bool HadContext)> Entries { get; } = new();

    public IEnumerable<string?> Texts => Entries.Select(e => e.Text);

    public void Log(object? message, uint priority, Severity severity, object? context) =>
        Entries.Enqueue((message?.ToString(), severity, priority, context, true));

    /// <summary>
    /// The false flag keeps this overload apart from a call that passed a null context.
    /// </summary>
    public void Log(object? message, uint priority, Severity severity) =>
        Entries.Enqueue((message?.ToString(), severity, priority, null, false));

    /// <summary>A logger whose built-in output and the recording kind both write into the returned output.</summary>
    public static (Logger Logger, RecordingOutput Output) NewLogger()
    {
        var output = new RecordingOutput();
        var kinds = new LoggerOutputKinds();
        kinds.Register(KindName, () => output);
        // The logger's built-in output is looked up under this name, so even a logger without
        // configurations records here.
        kinds.Register(LoggerOutputKinds.EngineConsoleOutputName, () => output);
        return (new Logger(kinds), output);
    }
}
