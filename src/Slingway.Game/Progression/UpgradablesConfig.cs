using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Progression;

/// <summary>The authored upgradables, one of each type, at "Configs/UpgradablesConfig".</summary>
public sealed class UpgradablesConfig
{
    public const string ResourcePath = "Configs/UpgradablesConfig";

    public List<Upgradable> Upgradables { get; set; } = new();

    /// <summary>Loaded on first access; each upgradable is bound to the current world in list order.</summary>
    public static UpgradablesConfig Instance => Registry.GetOrCreate(Create);

    public static Upgradable? Get(UpgradableType type) => Instance.GetUpgradable(type);

    public Upgradable? GetUpgradable(UpgradableType type)
    {
        foreach (var u in Upgradables)
            if (u.Type == type) return u;
        return null;
    }

    private static UpgradablesConfig Create()
    {
        var config = EngineAccess.Require().Resources.Load<UpgradablesConfig>(ResourcePath);
        if (config is null)
        {
            EngineLog.Error($"{ResourcePath} is missing: upgrades are unavailable");
            config = new UpgradablesConfig();
        }
        var worlds = WorldsConfigs.Instance;
        foreach (var u in config.Upgradables) u.Load(worlds);
        return config;
    }
}
