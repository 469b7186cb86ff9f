using System.Text.Json;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Physics;

/// <summary>
/// The 32 named layers and which pairs of them collide. Authored in "content/Physics/Layers.json":
/// <c>{ "layers": [ "Default", ... ], "ignore": [ [ "A", "B" ], [ "Disabled", "*" ] ] }</c>, where a layer's index is its
/// place in the list, an empty name leaves the slot unnamed, and every pair not listed under "ignore" collides.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const string ResourcePath = "Physics/Layers";

    private static readonly string[] BuiltInNames = ["Default", "TransparentFX", "IgnoreRaycast", "", "Water", "UI"];

    private readonly string[] names = new string[Count];
    private readonly uint[] collisionMasks = new uint[Count];

    /// <summary>All layers named as the built-in defaults, every pair colliding.</summary>
    public PhysicsLayers()
    {
        for (var i = 0; i < Count; i++)
        {
            names[i] = i < BuiltInNames.Length ? BuiltInNames[i] : "";
            collisionMasks[i] = uint.MaxValue;
        }
    }

    /// <summary>Copies another configuration (a world keeps its own matrix so tests can change it freely).</summary>
    public PhysicsLayers(PhysicsLayers source)
    {
        Array.Copy(source.names, names, Count);
        Array.Copy(source.collisionMasks, collisionMasks, Count);
    }

    public string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>Index of the named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public bool Collides(int a, int b) =>
        (uint)a < Count && (uint)b < Count && (collisionMasks[a] & (1u << b)) != 0;

    /// <summary>Mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public int GetCollisionMask(int layer) => (uint)layer < Count ? unchecked((int)collisionMasks[layer]) : 0;

    public void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= Count || (uint)b >= Count) return;
        if (collide)
        {
            collisionMasks[a] |= 1u << b;
            collisionMasks[b] |= 1u << a;
        }
        else
        {
            collisionMasks[a] &= ~(1u << b);
            collisionMasks[b] &= ~(1u << a);
        }
    }

    public void SetName(int layer, string name)
    {
        if ((uint)layer < Count) names[layer] = name ?? "";
    }

    /// <summary>Reads the authored format; on malformed input logs why and returns the built-in defaults.</summary>
    public static PhysicsLayers Parse(string json, string source = "layers")
    {
        var result = new PhysicsLayers();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            if (root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var e in layers.EnumerateArray())
                {
                    if (i >= Count)
                    {
                        EngineLog.Warning($"{source}: more than {Count} layers, the rest are ignored");
                        break;
                    }
                    if (e.ValueKind != JsonValueKind.String)
                        EngineLog.Warning($"{source}: layer {i} is {Shorten(e.GetRawText())}, not a name; the layer stays unnamed");
                    result.names[i++] = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
                }
                for (; i < Count; i++) result.names[i] = "";
            }
            else
            {
                // Without names nothing authored finds its layer: every object falls back to Default and every
                // layer test in the game fails, so this cannot pass quietly.
                EngineLog.Warning($"{source}: no \"layers\" list of names; using the built-in layers");
            }
            if (root.TryGetProperty("ignore", out var ignore) && ignore.ValueKind != JsonValueKind.Array)
                EngineLog.Warning($"{source}: \"ignore\" is {Shorten(ignore.GetRawText())}, not a list of pairs; every pair collides");
            else if (ignore.ValueKind == JsonValueKind.Array)
            {
                foreach (var pair in ignore.EnumerateArray())
                {
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    {
                        EngineLog.Warning($"{source}: an \"ignore\" entry is not a pair of layer names: {pair.GetRawText()}");
                        continue;
                    }
                    var a = pair[0].ValueKind == JsonValueKind.String ? pair[0].GetString() : null;
                    var b = pair[1].ValueKind == JsonValueKind.String ? pair[1].GetString() : null;
                    result.ApplyIgnore(a, b, source);
                }
            }
        }
        catch (JsonException e)
        {
            EngineLog.Error($"{source}: malformed layer configuration ({e.Message}); using the built-in layers");
            return new PhysicsLayers();
        }
        return result;
    }

    private static string Shorten(string s) => s.Length > 40 ? s[..37] + "..." : s;

    /// <summary>Loads the layer file under the content root, falling back to the built-in layers.</summary>
    public static PhysicsLayers LoadFromContent(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "Physics", "Layers.json");
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{path}: cannot read the layer configuration ({e.Message}); using the built-in layers");
            return new PhysicsLayers();
        }
    }

    /// <summary>
    /// What <see cref="LayerMask"/> resolves names with: the layers of the current engine's physics world, which read
    /// that engine's content; without one, the authored layers found by the content locator, read once on first use
    /// through the <see cref="Registry"/>.
    /// </summary>
    public static PhysicsLayers Shared =>
        Registry.Get<GameEngine>()?.GetSystem<PhysicsWorld>()?.Layers
        ?? Registry.GetOrCreate(static () => LoadFromContent(Resources.ContentLocator.Find()));

    private void ApplyIgnore(string? a, string? b, string source)
    {
        var la = a == "*" ? -2 : NameToLayer(a);
        var lb = b == "*" ? -2 : NameToLayer(b);
        if (la == -1 || lb == -1)
        {
            EngineLog.Warning($"{source}: \"ignore\" names an unknown layer in [{a}, {b}]");
            return;
        }
        for (var i = 0; i < Count; i++)
        {
            if (la != -2 && la != i) continue;
            for (var j = 0; j < Count; j++)
                if (lb == -2 || lb == j) SetCollision(i, j, false);
        }
    }
}
