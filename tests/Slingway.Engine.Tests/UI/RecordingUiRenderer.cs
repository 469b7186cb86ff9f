/*
 * Turns draw calls into lists that a test can inspect. SetClip and SetProjection store state that
 * later draws pick up, so they must be called before the draws they should affect. Map carries
 * positions through the transform and then the projection, and Begin empties the lists, so they
 * hold the latest frame alone while Frames keeps counting.
 */
using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI;

/// <summary>Records what the UI draws, with everything already in window pixels.</summary>
internal sealed class RecordingUiRenderer : IUiRenderer
{
    public sealed record Shape(Texture? Texture, UiRect Bounds, Color Tint, UiRect? Clip, Color FirstVertexColor = default, Vector2 FirstVertex = default);
    public sealed record GlyphDraw(int Codepoint, Vector2 Position, Color Color, UiRect? Clip);

    private UiRect? clip;
    private Matrix4x4? projection;

    public List<Shape> Shapes { get; } = new();
    public List<GlyphDraw> Glyphs { get; } = new();
    public int Frames { get; private set; }

    public void Begin(int windowWidth, int windowHeight) { Shapes.Clear(); Glyphs.Clear(); clip = null; Frames++; }
    public void End() { }
    public void SetClip(UiRect? value) => clip = value;
    public void SetProjection(Matrix4x4? planeToWindow) => projection = planeToWindow;

    /// <summary>
    /// The affine transform comes first, then the optional projection. Dividing by W gives the
    /// perspective: a result of (200, 100) with W = 2 lands at (100, 50).
    /// </summary>
    private Vector2 Map(Vector2 p, in Matrix3x2 transform)
    {
        p = Vector2.Transform(p, transform);
        if (projection is not { } m) return p;
        var q = Vector4.Transform(new Vector4(p, 0f, 1f), m);
        return new Vector2(q.X / q.W, q.Y / q.W);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices, in Matrix3x2 transform, Color tint)
    {
        // The extremes start reversed so that the first vertex replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            var p = Map(v.Position, transform);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Shapes.Add(new Shape(texture, UiRect.FromMinMax(Round(min), Round(max)), tint, clip,
            vertices.IsEmpty ? default : vertices[0].Color, vertices.IsEmpty ? default : Round(Map(vertices[0].Position, transform))));
    }

    public void DrawGlyphs(IFont font, ReadOnlySpan<TextGlyph> glyphs, in Matrix3x2 transform, Color color)
    {
        // A glyph's own colour, as set by a colour tag, wins over the colour of the call.
        foreach (var g in glyphs)
            Glyphs.Add(new GlyphDraw(g.Codepoint, Round(Map(g.Position, transform)), g.HasColor ? g.Color : color, clip));
    }

    /// <summary>
    /// Two decimals hide float noise, so tests can compare positions exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
