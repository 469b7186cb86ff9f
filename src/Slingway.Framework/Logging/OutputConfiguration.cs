namespace Slingway.Framework.Logging;

/// <summary>An installed configuration: the configuration as given, its output and its categories sorted for lookup.</summary>
public sealed class OutputConfiguration
{
    internal OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, string outputKind,
        CategoryConfig[] sortedCategories)
    {
        Config = config;
        Output = output;
        OutputKind = outputKind;
        SortedCategories = sortedCategories;
        CategoryArray = sortedCategories;
        TypeFilter = config.TypeFilter;
    }

    public ILoggerOutputConfig Config { get; }

    public ILoggerOutput Output { get; }

    /// <summary>The canonical name of the output kind, after former names were resolved.</summary>
    public string OutputKind { get; }

    /// <summary>Most specific first, duplicates removed; empty when the configuration has none.</summary>
    public IReadOnlyList<CategoryConfig> SortedCategories { get; }

    // Read once at install time so the hot path does not call back into the configuration.
    internal Severity TypeFilter { get; }

    internal CategoryConfig[] CategoryArray { get; }
}
