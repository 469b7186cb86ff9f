namespace Slingway.Engine.Physics;

/// <summary>A set of layers as a bit mask; names resolve through the authored <see cref="PhysicsLayers"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer except "IgnoreRaycast": what casts use when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (uint)layer < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public static int GetMask(params ReadOnlySpan<string> layerNames) => PhysicsLayers.Shared.GetMask(layerNames);

    public static int NameToLayer(string name) => PhysicsLayers.Shared.NameToLayer(name);

    public static string LayerToName(int layer) => PhysicsLayers.Shared.LayerToName(layer);
}
