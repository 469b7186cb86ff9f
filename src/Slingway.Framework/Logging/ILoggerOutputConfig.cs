namespace Slingway.Framework.Logging;

/// <summary>What one output configuration tells the logger.</summary>
public interface ILoggerOutputConfig
{
    /// <summary>Category filters, or null when the configuration filters by severity only.</summary>
    IReadOnlyList<CategoryConfig>? Categories { get; }

    /// <summary>Severities admitted before categories are looked at.</summary>
    Severity TypeFilter { get; }

    /// <summary>Name of the output kind that receives the messages (see <see cref="LoggerOutputKinds"/>).</summary>
    string OutputProviderType { get; }

    /// <summary>Whether installing this configuration takes the built-in configuration out of service.</summary>
    bool DisableBuiltInOutput { get; }
}
