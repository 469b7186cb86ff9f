using System.Numerics;
using System.Runtime.InteropServices;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.UI;

/// <summary>Draws any texture (a render texture, a downloaded picture) over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    private readonly List<UiVertex> vertices = new();
    private Texture? texture;
    private UiRect uvRect = new(0, 0, 1, 1);
    private string? texturePath;
    private bool texturePathPending;

    public Texture? Texture
    {
        get { ResolveResources(); return texture; }
        set { texturePathPending = false; if (!ReferenceEquals(texture, value)) { texture = value; SetVerticesDirty(); } }
    }

    /// <summary>An image under content/ by resource path, as content names it; loaded on first use.</summary>
    public string? TexturePath
    {
        get => texturePath;
        set { if (Image.SamePath(texturePath, value, texturePathPending)) return; texturePath = value; texturePathPending = true; SetVerticesDirty(); }
    }

    protected override void ResolveResources()
    {
        if (!texturePathPending) return;
        texturePathPending = false;
        Texture? loaded = null;
        if (!string.IsNullOrEmpty(texturePath))
        {
            loaded = FileTexture.Load(Engine.Resources, texturePath);
            if (loaded is null) Diagnostics.EngineLog.Warning($"RawImage '{GameObject.Name}': image '{texturePath}' not found");
        }
        if (!ReferenceEquals(texture, loaded)) { texture = loaded; SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown, in texture fractions from the top-left.</summary>
    public UiRect UvRect { get => uvRect; set { if (uvRect != value) { uvRect = value; SetVerticesDirty(); } } }

    protected override void Rebuild(UiRect rect)
    {
        vertices.Clear();
        ImageGeometry.Simple(vertices, rect, uvRect, Color.White);
    }

    protected internal override void Draw(IUiRenderer renderer, in Matrix3x2 toWindow, Color tint)
    {
        if (vertices.Count == 0) return;
        renderer.DrawTriangles(texture, CollectionsMarshal.AsSpan(vertices), toWindow, tint);
    }
}
