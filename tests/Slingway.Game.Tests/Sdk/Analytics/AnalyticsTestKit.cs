/*
 * Supplies the test doubles shared by the analytics tests: a log output that records, a consent
 * service answering from a dictionary, and a recorder registered as the analytics plugin. Capture
 * and Install put their objects into shared places, the framework logger and the registry, so they
 * have to run before the code under test logs or sends events.
 */
using System.Collections.Concurrent;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Privacy;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Tests.Sdk.Analytics;

/// <summary>The framework log of the current registry scope, recorded.</summary>
public sealed class LogLines : ILoggerOutput
{
    public const string KindName = "Tests.LogLines";

    /// <summary>
    /// A concurrent queue, so lines logged from another thread are kept without a lock.
    /// </summary>
    private readonly ConcurrentQueue<(Severity Severity, string Text)> entries = new();

    /// <summary>
    /// Replaces the framework logger with one whose outputs lead here. Both kind names return the
    /// same instance, so the engine console's lines land in this queue as well.
    /// </summary>
    public static LogLines Capture()
    {
        var lines = new LogLines();
        var kinds = new LoggerOutputKinds();
        kinds.Register(KindName, () => lines);
        kinds.Register(LoggerOutputKinds.EngineConsoleOutputName, () => lines);
        Slingway.Framework.Logging.Log.Logger = new Logger(kinds);
        return lines;
    }

    /// <summary>
    /// Copies the matches into a list, so a result taken earlier does not grow with later logging.
    /// </summary>
    public IReadOnlyList<string> Of(Severity severity) => entries.Where(e => e.Severity == severity).Select(e => e.Text).ToList();

    public IReadOnlyList<string> All => entries.Select(e => e.Text).ToList();

    public void Log(object? message, uint priority, Severity severity, object? context) => entries.Enqueue((severity, message?.ToString() ?? ""));

    public void Log(object? message, uint priority, Severity severity) => entries.Enqueue((severity, message?.ToString() ?? ""));
}

/// <summary>A consent service with fixed answers.</summary>
public sealed class FixedConsent : IConsentService
{
    public Dictionary<ConsentType, ConsentStatus> Statuses { get; } = new();

    /// <summary>
    /// A type nobody has set reads as Unknown, not as Denied.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType type) => Statuses.TryGetValue(type, out var s) ? s : ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType types, ConsentStatus status) => Statuses[types] = status;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType types) => throw new NotSupportedException();

    public Task<ConsentViewResult> OpenConsentManagementAsync() => throw new NotSupportedException();

    /// <summary>
    /// The empty accessors drop the handlers, so changing a status notifies nobody; set it before
    /// the code under test reads it.
    /// </summary>
    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged { add { } remove { } }
}

internal static class Recording
{
    /// <summary>An analytics recorder without output, registered as the service.</summary>
    public static AnalyticsRecorder Install()
    {
        var recorder = new AnalyticsRecorder();
        Registry.Set<IAnalyticsPlugin>(recorder);
        return recorder;
    }
}
