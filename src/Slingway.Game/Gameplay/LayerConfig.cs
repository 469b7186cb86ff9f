/*
 * Turns three authored layer names into indices and bit masks for layer tests. The first use of
 * Instance runs Load, which swaps a name that is no layer for its default and reports all such
 * names in one warning. Indices and masks are looked up again on each read, so a name changed
 * later takes effect unchecked.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>The three layers gameplay code tests against, named in "Configs/LayerConfig".</summary>
public sealed class LayerConfig
{
    public const string ResourcePath = "Configs/LayerConfig";

    /// <summary>Layer names as authored.</summary>
    public string path = "Road";
    public string ground = "Ground";
    public string interactable = "Interactable";

    public int pathIndex => LayerMask.NameToLayer(path);
    public int groundIndex => LayerMask.NameToLayer(ground);
    public int interactableIndex => LayerMask.NameToLayer(interactable);
    public int pathLayer => Mask(pathIndex);
    public int groundLayer => Mask(groundIndex);
    public int interactableLayer => Mask(interactableIndex);

    public static LayerConfig Instance => Registry.GetOrCreate(Load);

    public static bool IsInLayer(GameObject obj, int mask) => (mask & (1 << obj.Layer)) != 0;

    /// <summary>
    /// Index 3 gives mask 8. A negative index means an unknown name and must give 0, since C# wraps
    /// the shift count and 1 &lt;&lt; -1 would set bit 31.
    /// </summary>
    private static int Mask(int index) => index < 0 ? 0 : 1 << index;

    private static LayerConfig Load()
    {
        // Without an engine or a loaded config the defaults stand in, and they are checked below
        // as well.
        var config = EngineAccess.Current?.Resources.Load<LayerConfig>(ResourcePath) ?? new LayerConfig();
        // A name that is no layer gives an empty mask: roads and ground would stop counting as such, silently.
        var defaults = new LayerConfig();
        var problems = new List<string>(3);
        config.path = Checked("path", config.path, defaults.path, problems);
        config.ground = Checked("ground", config.ground, defaults.ground, problems);
        config.interactable = Checked("interactable", config.interactable, defaults.interactable, problems);
        if (problems.Count > 0)
            EngineLog.Warning($"{ResourcePath}.json: {string.Join("; ", problems)} (the layers are named in {PhysicsLayers.ResourcePath}.json)");
        return config;
    }

    /// <summary>
    /// Returns the fallback even when it is no layer either; the mask then stays 0 and IsInLayer
    /// matches nothing.
    /// </summary>
    private static string Checked(string field, string? name, string fallback, List<string> problems)
    {
        if (name is not null && LayerMask.NameToLayer(name) >= 0) return name;
        bool fallbackKnown = LayerMask.NameToLayer(fallback) >= 0;
        if (name == fallback) problems.Add($"\"{field}\" names '{name}', which is not a layer");
        else problems.Add($"\"{field}\" names '{name}', which is not a layer; " + (fallbackKnown ? $"using '{fallback}'" : $"'{fallback}' is not one either"));
        return fallback;
    }
}
