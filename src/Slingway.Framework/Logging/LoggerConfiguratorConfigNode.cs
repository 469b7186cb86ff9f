using System.Text.Json.Serialization;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Logging;

/// <summary>
/// The stored logger configuration (node "logger"). Installing it takes the built-in output out of service, so from
/// then on this node alone decides what is written and where. Only the release settings are used at run time.
/// </summary>
public sealed class LoggerConfiguratorConfigNode : ConfigNode, ILoggerOutputConfig
{
    public const string NodeKey = "logger";
    public const string DefaultFileName = "Logger Config Node";

    public BuildFilterSettings releaseBuildFilterSettings = new();
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", disableCategoriesChanges: true);
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];

    private IReadOnlyList<CategoryConfig>? allCategories;

    public override string Key => NodeKey;

    [JsonIgnore]
    public BuildFilterSettings CurrentBuildFilterSettings => releaseBuildFilterSettings ?? new BuildFilterSettings();

    /// <summary>The predefined categories, then the custom ones, then each group's; computed once.</summary>
    [JsonIgnore]
    public IReadOnlyList<CategoryConfig>? Categories => allCategories ??= CollectCategories();

    [JsonIgnore]
    public Severity TypeFilter => CurrentBuildFilterSettings.typeFilter;

    [JsonIgnore]
    public string OutputProviderType => CurrentBuildFilterSettings.OutputProviderType;

    [JsonIgnore]
    public bool DisableBuiltInOutput => true;

    /// <summary>Spells the engine console output by its full name wherever a shorter former name is stored.</summary>
    public override bool Validate()
    {
        bool changed = false;
        foreach (var settings in new[] { releaseBuildFilterSettings, devBuildFilterSettings, editorFilterSettings })
        {
            if (settings is null)
                continue;
            if (settings.outputType != LoggerOutputKinds.EngineConsoleOutputName
                && Log.Logger.OutputKinds.TryResolve(settings.outputType, out string kind)
                && kind == LoggerOutputKinds.EngineConsoleOutputName)
            {
                settings.outputType = kind;
                changed = true;
            }
        }
        return base.Validate() | changed;
    }

    public override void OnDeserialization(object? sender) => allCategories = null;

    private List<CategoryConfig> CollectCategories()
    {
        var all = new List<CategoryConfig>();
        all.AddRange(predefinedCategories?.categories ?? []);
        all.AddRange(customCategories ?? []);
        foreach (var group in groupedCategories ?? [])
            all.AddRange(group?.categories ?? []);
        all.RemoveAll(c => c is null);
        return all;
    }
}
