/*
 * Holds a material's authored values and builds a live Material from them. Create copies the plain
 * fields, loads the texture through the store, then applies the named parameters. Each call
 * returns a new Material.
 */
using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;

namespace Slingway.Engine.Rendering;

/// <summary>
/// A material as authored in content/&lt;path&gt;.json, e.g.
/// <c>{ "color": "#d02020", "blendMode": "Transparent", "mainTexture": "Textures/Arrow", "mainTextureScale": [1, 4],
/// "floats": { "_CutOff": 0.3 }, "colors": { "_TintColor": "#ffffff80" } }</c>. Missing fields keep their defaults.
/// </summary>
public sealed class MaterialDefinition
{
    public string? Name;
    public Color Color = Color.White;
    public Color TintColor = Color.White;
    public BlendMode BlendMode;
    public bool Lit = true;
    public bool DoubleSided;
    public float CutOff = 0.5f;
    public string? MainTexture;
    public Vector2 MainTextureScale = Vector2.One;
    public Vector2 MainTextureOffset;
    public Dictionary<string, float>? Floats;
    public Dictionary<string, Color>? Colors;

    public Material Create(ResourceStore store, string path)
    {
        // Only a null name falls back to the path; an empty one is kept.
        var m = new Material(Name ?? path)
        {
            Color = Color,
            TintColor = TintColor,
            BlendMode = BlendMode,
            Lit = Lit,
            DoubleSided = DoubleSided,
            CutOff = CutOff,
            MainTextureScale = MainTextureScale,
            MainTextureOffset = MainTextureOffset,
        };
        if (!string.IsNullOrEmpty(MainTexture))
        {
            m.MainTexture = store.Load<Texture>(MainTexture);
            // A missing texture is logged but does not fail the load.
            if (m.MainTexture is null) EngineLog.Error($"Material '{path}': texture '{MainTexture}' not found; drawing untextured.");
        }
        // Applied last, so a named entry beats its matching field: "_CutOff" 0.3 here replaces a
        // CutOff of 0.5, and "_Color" or "_TintColor" below does the same for the colours.
        if (Floats is not null) foreach (var (k, v) in Floats) m.SetFloat(k, v);
        if (Colors is not null) foreach (var (k, v) in Colors) m.SetColor(k, v);
        return m;
    }
}
