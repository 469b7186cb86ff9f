/*
 * Installs itself as the static Log.Sink when constructed and sets the sink to null on disposal,
 * so only the newest capture receives messages.
 */
using Slingway.Framework.Localization;

namespace Slingway.Framework.Tests.Localization;

/// <summary>Collects what the framework logs while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public List<(int Severity, string Message)> Lines { get; } = [];

    public LogCapture() => Log.Sink = (severity, message) => Lines.Add((severity, message));

    /// <summary>
    /// The filters are lazy: each enumeration reads Lines afresh, so a kept sequence also shows
    /// later messages.
    /// </summary>
    public IEnumerable<string> Warnings => Lines.Where(l => l.Severity == 2).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Severity == 4).Select(l => l.Message);
    public IEnumerable<string> Infos => Lines.Where(l => l.Severity == 1).Select(l => l.Message);

    public void Dispose() => Log.Sink = null;
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalizationStatics
{
    public const string Name = "Localization statics";
}
