namespace Slingway.Framework.Logging;

/// <summary>One category filter of an output configuration.</summary>
public sealed class CategoryConfig
{
    /// <summary>Dot-separated category: a namespace, a namespace plus a type, or plus a type and a method.</summary>
    public string category = string.Empty;

    public Severity logTypeFilter = Logger.AllSeverities;

    public uint minimumPriority;

    /// <summary>Editor hint only; the logger ignores it.</summary>
    public bool readOnlyCategory;

    public CategoryConfig()
    {
    }

    public CategoryConfig(string category, Severity logTypeFilter = Logger.AllSeverities, uint minimumPriority = 0)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
    }

    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? Severity.Info : Severity.None)
        | (logWarning ? Severity.Warning : Severity.None)
        | (logError ? Severity.Error : Severity.None);

    /// <summary>Reads info, warning and error switches in that order; missing entries count as off.</summary>
    public static Severity EvaluateSeverityFilter(bool[] switches)
    {
        ArgumentNullException.ThrowIfNull(switches);
        return EvaluateSeverityFilter(
            switches.Length > 0 && switches[0],
            switches.Length > 1 && switches[1],
            switches.Length > 2 && switches[2]);
    }

    public override string ToString() => $"{category} ({logTypeFilter}, >= {minimumPriority})";
}
