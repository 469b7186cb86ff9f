using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Tests.Prefs;

/// <summary>
/// Collects engine log lines for the duration of a test, in a registry scope of its own: the sink is the test's
/// alone, so such tests run in parallel.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable scope = Registry.BeginScope();
    readonly List<(EngineLogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        EngineLog.Sink = (level, message) => { lock (lines) lines.Add((level, message)); };
    }

    public IReadOnlyList<(EngineLogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Message);

    public void Dispose() => scope.Dispose();
}
