using System.Numerics;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.UI;

/// <summary>Something a canvas draws: an image, a texture, a text. It may also be the target of pointer events.</summary>
/// <remarks>
/// Geometry is rebuilt only when a property or the rectangle changes; colour, tint and group alpha are applied
/// when drawing, so fades and colour tweens (<c>image.TweenColor(...)</c>, <c>label.TweenFade(...)</c>) cost no rebuild.
/// </remarks>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? rectTransform;
    private Color color = Color.White;
    private UiRect builtRect;
    private bool geometryDirty = true;

    /// <summary>The authored colour; animations and code change it freely.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>Multiplies <see cref="Color"/>; buttons use it for their pressed and disabled looks.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointer events can hit this graphic (and so are stopped by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        _ = RectTransform;
    }

    /// <summary>Asks for the geometry to be built again before the next draw.</summary>
    public void SetVerticesDirty() => geometryDirty = true;

    /// <summary>The rectangle in element space (y down), as geometry is built in.</summary>
    protected static UiRect ElementRect(UiRect rect) => new(rect.XMin, -rect.YMax, rect.Width, rect.Height);

    /// <summary>Rebuilds geometry when stale; the layout pass calls it for every drawn graphic.</summary>
    internal void Prepare()
    {
        ResolveResources();
        var rect = RectTransform.Rect;
        if (!geometryDirty && rect == builtRect) return;
        if (rect.Size != builtRect.Size)
        {
            builtRect = rect;
            OnRectTransformDimensionsChange();
        }
        builtRect = rect;
        geometryDirty = false;
        Rebuild(ElementRect(rect));
    }

    /// <summary>Loads what authored content named by resource path (a sprite, a font); called before every build.</summary>
    protected virtual void ResolveResources() { }

    /// <summary>The rectangle's size changed (the layout pass calls it before rebuilding); labels that fit their text to the
    /// rectangle hook in here.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Builds the geometry for <paramref name="rect"/> (element space, y down).</summary>
    protected abstract void Rebuild(UiRect rect);

    /// <summary>Draws with the final colour multiplier (colour × tint × group alpha) already worked out.</summary>
    protected internal abstract void Draw(IUiRenderer renderer, in Matrix3x2 toWindow, Color tint);

    /// <summary>Whether a point in element space (y down) hits the graphic; the whole rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 elementPoint) => ElementRect(RectTransform.Rect).Contains(elementPoint);
}
