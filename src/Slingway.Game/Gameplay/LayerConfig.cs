using Slingway.Engine;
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

    public static LayerConfig Instance =>
        Registry.GetOrCreate(() => EngineAccess.Current?.Resources.Load<LayerConfig>(ResourcePath) ?? new LayerConfig());

    public static bool IsInLayer(GameObject obj, int mask) => (mask & (1 << obj.Layer)) != 0;

    private static int Mask(int index) => index < 0 ? 0 : 1 << index;
}
