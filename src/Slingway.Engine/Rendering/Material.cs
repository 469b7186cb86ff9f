using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a main texture with offset and scale, a blend mode, and named parameters.
/// The names the renderer understands are "_Color", "_TintColor" (multiplies the colour), "_MainTex" and
/// "_CutOff" (alpha threshold for <see cref="BlendMode.Cutout"/>); names are compared without regard to case.
/// Other names are kept so game code can store and read its own values.
/// </summary>
public sealed class Material
{
    private static int nextSortId;

    /// <summary>Stable per-instance number used to group draws.</summary>
    internal readonly int SortId = Interlocked.Increment(ref nextSortId);

    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string MainTextureProperty = "_MainTex";
    public const string CutOffProperty = "_CutOff";

    private static readonly StringComparer Names = StringComparer.OrdinalIgnoreCase;
    private readonly Dictionary<string, float> floats = new(Names);
    private readonly Dictionary<string, Color> colors = new(Names);
    private readonly Dictionary<string, Texture?> textures = new(Names);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> textureTransforms = new(Names);
    private Color color = Color.White;
    private Color tint = Color.White;
    private Texture? mainTexture;
    private Vector2 mainOffset;
    private Vector2 mainScale = Vector2.One;
    private float cutOff = 0.5f;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy that can then be changed without touching <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        BlendMode = source.BlendMode;
        Lit = source.Lit;
        DoubleSided = source.DoubleSided;
        color = source.color;
        tint = source.tint;
        mainTexture = source.mainTexture;
        mainOffset = source.mainOffset;
        mainScale = source.mainScale;
        cutOff = source.cutOff;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureTransforms) textureTransforms[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public BlendMode BlendMode { get; set; }

    /// <summary>Shaded by the ambient and directional light; unlit surfaces show their colour as is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn from both sides (quads, planes, ribbons).</summary>
    public bool DoubleSided { get; set; }

    public Color Color { get => color; set => color = value; }
    public Color TintColor { get => tint; set => tint = value; }
    public float CutOff { get => cutOff; set => cutOff = value; }
    public Texture? MainTexture { get => mainTexture; set => mainTexture = value; }
    public Vector2 MainTextureOffset { get => mainOffset; set => mainOffset = value; }
    public Vector2 MainTextureScale { get => mainScale; set => mainScale = value; }

    public bool HasProperty(string name) =>
        IsColor(name) || IsTint(name) || IsMainTex(name) || IsCutOff(name) ||
        floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        if (IsCutOff(name)) cutOff = value;
        else floats[name] = value;
    }

    public float GetFloat(string name) => IsCutOff(name) ? cutOff : floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value)
    {
        if (IsColor(name)) color = value;
        else if (IsTint(name)) tint = value;
        else colors[name] = value;
    }

    public Color GetColor(string name) =>
        IsColor(name) ? color : IsTint(name) ? tint : colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetTexture(string name, Texture? value)
    {
        if (IsMainTex(name)) mainTexture = value;
        else textures[name] = value;
    }

    public Texture? GetTexture(string name) => IsMainTex(name) ? mainTexture : textures.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (IsMainTex(name)) mainOffset = offset;
        else textureTransforms[name] = (offset, GetTextureScale(name));
    }

    public Vector2 GetTextureOffset(string name) =>
        IsMainTex(name) ? mainOffset : textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        if (IsMainTex(name)) mainScale = scale;
        else textureTransforms[name] = (GetTextureOffset(name), scale);
    }

    public Vector2 GetTextureScale(string name) =>
        IsMainTex(name) ? mainScale : textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    private static bool IsColor(string n) => Names.Equals(n, ColorProperty);
    private static bool IsTint(string n) => Names.Equals(n, TintColorProperty);
    private static bool IsMainTex(string n) => Names.Equals(n, MainTextureProperty);
    private static bool IsCutOff(string n) => Names.Equals(n, CutOffProperty);
}
