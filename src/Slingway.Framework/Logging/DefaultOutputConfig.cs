namespace Slingway.Framework.Logging;

/// <summary>The built-in configuration: every severity, no categories, the engine console.</summary>
public sealed class DefaultOutputConfig : ILoggerOutputConfig
{
    public IReadOnlyList<CategoryConfig>? Categories => null;

    public Severity TypeFilter => Logger.AllSeverities;

    public string OutputProviderType { get; set; } = LoggerOutputKinds.EngineConsoleOutputName;

    public bool DisableBuiltInOutput => false;
}
