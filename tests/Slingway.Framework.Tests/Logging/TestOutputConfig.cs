/*
 * Supplies a configuration that by default accepts all severities, records, and displaces the
 * built-in output, so tests set only what they vary.
 */
using Slingway.Framework.Logging;

namespace Slingway.Framework.Tests.Logging;

public sealed class TestOutputConfig : ILoggerOutputConfig
{
    public IReadOnlyList<CategoryConfig>? Categories { get; init; }

    public Severity TypeFilter { get; init; } = Logger.AllSeverities;

    public string OutputProviderType { get; init; } = RecordingOutput.KindName;

    public bool DisableBuiltInOutput { get; init; } = true;
}
