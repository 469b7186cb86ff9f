/*
 * Holds a StaticsScope open for its own lifetime and reads the log entries recorded there,
 * filtered by severity; disposing it ends the scope.
 */
using Slingway.Framework.Logging;

namespace Slingway.Framework.Tests.Localization;

/// <summary>Fresh framework statics with the log lines kept by severity.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly StaticsScope scope = new();

    public StaticsScope Scope => scope;

    public IEnumerable<string> Warnings => Of(Severity.Warning);
    public IEnumerable<string> Errors => Of(Severity.Error);
    public IEnumerable<string> Infos => Of(Severity.Info);

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Matches the severity exactly, and an entry without text counts as an empty string.
    /// </summary>
    private IEnumerable<string> Of(Severity severity) =>
        scope.Output.Entries.Where(e => e.Severity == severity).Select(e => e.Text ?? string.Empty);
}
