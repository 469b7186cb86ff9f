using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Tests.Prefs;

/// <summary>Collects engine log lines for the duration of a test; the log sink is process-wide.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<EngineLogLevel, string>? previous;
    readonly List<(EngineLogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        previous = EngineLog.Sink;
        EngineLog.Sink = (level, message) => { lock (lines) lines.Add((level, message)); };
    }

    public IReadOnlyList<(EngineLogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Message);

    public void Dispose() => EngineLog.Sink = previous;
}
