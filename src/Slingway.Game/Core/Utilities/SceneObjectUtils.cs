using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Utilities;

/// <summary>Layer helpers: showing and hiding objects to cameras by layer.</summary>
public static class SceneObjectUtils
{
    public const int EnableLayer = 0;
    public const int EnableUILayer = 5;
    public const int DisableLayer = 12;

    /// <summary>
    /// Sets the layer of <paramref name="obj"/> and all its descendants, skipping (but still descending into)
    /// objects carrying a component of <paramref name="type"/> when one is given.
    /// </summary>
    public static void SetLayerRecursively(GameObject obj, int layer, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (layer is < 0 or > 31)
        {
            EngineLog.Warning($"SceneObjectUtils: layer {layer} of '{obj.Name}' is outside 0..31; left unchanged.");
            return;
        }
        SetLayer(obj, layer, type);
    }

    /// <summary>Layer 0 (world) or 5 (interface) when enabling, 12 when disabling.</summary>
    public static void EnableObjectByLayer(GameObject obj, bool enable, bool UI) =>
        SetLayerRecursively(obj, enable ? (UI ? EnableUILayer : EnableLayer) : DisableLayer);

    private static void SetLayer(GameObject obj, int layer, Type? type)
    {
        if (type is null || !HasComponentOf(obj, type))
            obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            SetLayer(obj.Transform.GetChild(i).GameObject, layer, type);
    }

    private static bool HasComponentOf(GameObject obj, Type type)
    {
        for (var i = 0; i < obj.ComponentCount; i++)
            if (type.IsInstanceOfType(obj.GetComponentAt(i)))
                return true;
        return false;
    }
}
