using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.UI;

/// <summary>What the UI needs from a drawing backend. The headless host has none; tests record the calls.</summary>
/// <remarks>
/// Geometry arrives in element space (y down) with a transform to window pixels (top-left origin), so rotated
/// and scaled elements need nothing special. Clipping rectangles are in window pixels.
/// </remarks>
public interface IUiRenderer
{
    /// <summary>Starts a UI frame over a window of the given size.</summary>
    void Begin(int windowWidth, int windowHeight);

    void End();

    /// <summary>
    /// For a world canvas: what follows is in the canvas's plane rather than in window pixels, and each point
    /// (x, y) of it reaches the window at (X / W, Y / W) of (x, y, 0, 1) × <paramref name="planeToWindow"/>; points with
    /// W ≤ 0 lie behind the camera. Null goes back to window pixels.
    /// </summary>
    void SetProjection(Matrix4x4? planeToWindow);

    /// <summary>Limits what follows to <paramref name="clip"/>; null draws everywhere.</summary>
    void SetClip(UiRect? clip);

    /// <summary>Triangles, three vertices each; each vertex colour is multiplied by <paramref name="tint"/>. A null texture draws flat colour.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices, in Matrix3x2 transform, Color tint);

    /// <summary>A run of laid-out glyphs; glyphs without a colour of their own take <paramref name="color"/>, all take its alpha.</summary>
    void DrawGlyphs(IFont font, ReadOnlySpan<TextGlyph> glyphs, in Matrix3x2 transform, Color color);

    /// <summary>A flat rectangle in window pixels.</summary>
    void DrawRect(UiRect rect, Color color)
    {
        var c = Color.White;
        Span<UiVertex> quad =
        [
            new(new Vector2(rect.XMin, rect.YMin), default, c), new(new Vector2(rect.XMax, rect.YMin), default, c), new(new Vector2(rect.XMax, rect.YMax), default, c),
            new(new Vector2(rect.XMin, rect.YMin), default, c), new(new Vector2(rect.XMax, rect.YMax), default, c), new(new Vector2(rect.XMin, rect.YMax), default, c),
        ];
        DrawTriangles(null, quad, Matrix3x2.Identity, color);
    }
}
