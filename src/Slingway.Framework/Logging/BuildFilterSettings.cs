namespace Slingway.Framework.Logging;

/// <summary>Filter settings for one kind of build.</summary>
public sealed class BuildFilterSettings
{
    public string outputType = LoggerOutputKinds.EngineConsoleOutputName;
    public Severity typeFilter = Logger.AllSeverities;
    public bool autogenerateCategories = true;

    /// <summary>
    /// The output kind's name, with former names resolved; unknown names are passed on unchanged, so the logger
    /// reports them and falls back to the console output.
    /// </summary>
    public string OutputProviderType =>
        Log.Logger.OutputKinds.TryResolve(outputType, out string canonical) ? canonical : outputType ?? string.Empty;
}
