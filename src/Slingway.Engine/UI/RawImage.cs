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

    public Texture? Texture { get => texture; set { if (!ReferenceEquals(texture, value)) { texture = value; SetVerticesDirty(); } } }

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
