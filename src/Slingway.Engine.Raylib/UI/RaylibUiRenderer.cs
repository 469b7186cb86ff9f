using System.Numerics;
using Raylib_cs;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Raylib.Rendering;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using EngineColor = Slingway.Engine.Color;
using EngineRenderTexture = Slingway.Engine.Rendering.RenderTexture;
using EngineTexture = Slingway.Engine.Rendering.Texture;

namespace Slingway.Engine.Raylib.UI;

/// <summary>Draws the UI with raylib's batched immediate mode: textured triangles, glyphs from font atlases, scissor clips.</summary>
/// <remarks>
/// Every vertex is transformed on the CPU, so rotated or mirrored elements need no matrix stack; face culling is off
/// for the UI so mirrored elements still show. Labels whose font is not a raylib font (a metrics-only font) are drawn
/// with <see cref="FallbackFont"/>.
/// </remarks>
public sealed unsafe class RaylibUiRenderer : IUiRenderer
{
    // raylib's batch is built for quads (its default mode); triangles go in as quads whose last corner repeats.
    private const int QuadsMode = 0x0007;
    private const float ItalicSlant = 0.2f;

    private readonly TextureCache textures;
    private readonly HashSet<string> warnedFonts = new(StringComparer.Ordinal);
    private int windowHeight;
    private bool projected;
    private Matrix4x4 projection;

    public RaylibUiRenderer(TextureCache textures)
    {
        this.textures = textures;
    }

    public RaylibFont? FallbackFont { get; set; }

    public void Begin(int windowWidth, int windowHeight)
    {
        this.windowHeight = windowHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void SetProjection(Matrix4x4? planeToWindow)
    {
        projected = planeToWindow.HasValue;
        projection = planeToWindow ?? Matrix4x4.Identity;
    }

    /// <summary>A point after its element's transform, in window pixels; false behind the camera of a world canvas.</summary>
    private bool ToWindow(Vector2 p, out Vector2 window)
    {
        if (!projected) { window = p; return true; }
        var q = Vector4.Transform(new Vector4(p, 0f, 1f), projection);
        if (!(q.W > 1e-6f)) { window = default; return false; }
        window = new Vector2(q.X / q.W, q.Y / q.W);
        return true;
    }

    public void SetClip(UiRect? clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } r) { Raylib_cs.Raylib.EndScissorMode(); return; }
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<UiVertex> vertices, in Matrix3x2 transform, EngineColor tint)
    {
        if (vertices.Length < 3) return;
        var tex = textures.Get(texture);
        // GL keeps render textures upside down.
        bool flip = texture is EngineRenderTexture;
        int triangles = vertices.Length / 3;
        Rlgl.CheckRenderBatchLimit(triangles * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(QuadsMode);
        Span<Vector2> corners = stackalloc Vector2[3];
        for (int t = 0; t < triangles; t++)
        {
            // A triangle of a world canvas with a corner behind the camera is left out.
            if (!ToWindow(Vector2.Transform(vertices[t * 3].Position, transform), out corners[0])
                || !ToWindow(Vector2.Transform(vertices[t * 3 + 1].Position, transform), out corners[1])
                || !ToWindow(Vector2.Transform(vertices[t * 3 + 2].Position, transform), out corners[2]))
                continue;
            for (int k = 0; k < 4; k++)
            {
                int c = Math.Min(k, 2);
                var v = vertices[t * 3 + c];
                Color4(v.Color * tint);
                Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(corners[c].X, corners[c].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawGlyphs(IFont font, ReadOnlySpan<TextGlyph> glyphs, in Matrix3x2 transform, EngineColor color)
    {
        if (glyphs.IsEmpty) return;
        var regular = font as RaylibFont ?? Fallback(font);
        if (regular is null) return;
        RaylibFont? current = null;
        foreach (ref readonly var g in glyphs)
        {
            if (g.Sprite is not null || g.Codepoint <= ' ') continue;
            var face = regular.GetVariant(g.Style) as RaylibFont ?? regular;
            if (!face.TryGetGlyph(g.Codepoint, out var source, out var info)
                && !(face = regular).TryGetGlyph(g.Codepoint, out source, out info)
                && !face.TryGetGlyph('?', out source, out info))
                continue;
            if (!ReferenceEquals(face, current))
            {
                if (current is not null) Rlgl.End();
                current = face;
                Rlgl.SetTexture(face.Handle.Texture.Id);
                Rlgl.Begin(QuadsMode);
            }
            var c = g.HasColor ? g.Color with { A = g.Color.A * color.A } : color;
            bool fauxBold = (g.Style & FontStyle.Bold) != 0 && ReferenceEquals(face, regular);
            Quad(face, g, source, info, transform, c, 0f);
            if (fauxBold) Quad(face, g, source, info, transform, c, MathF.Max(1f, g.Size / 24f));
        }
        if (current is not null) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(RaylibFont face, in TextGlyph g, Rectangle source, GlyphInfo info, in Matrix3x2 transform, EngineColor c, float dx)
    {
        var atlas = face.Handle.Texture;
        // The atlas keeps empty texels around each glyph; one of them is all the filtering needs, and the rest would
        // only be blended for nothing (text with an outline draws every glyph a dozen times).
        float pad = Math.Min(face.Handle.GlyphPadding, 1);
        float scale = g.Size / face.BaseSize;
        float x = g.Position.X + (info.OffsetX - pad) * scale + dx;
        float y = g.Position.Y + (info.OffsetY - pad) * scale;
        float w = (source.Width + 2 * pad) * scale, h = (source.Height + 2 * pad) * scale;
        float u0 = (source.X - pad) / atlas.Width, v0 = (source.Y - pad) / atlas.Height;
        float u1 = (source.X + source.Width + pad) / atlas.Width, v1 = (source.Y + source.Height + pad) / atlas.Height;
        float slant = (g.Style & FontStyle.Italic) != 0 ? ItalicSlant : 0f;
        float baseline = g.Position.Y + face.Ascent * scale;
        float topShift = (baseline - y) * slant, bottomShift = (baseline - (y + h)) * slant;

        if (!ToWindow(Vector2.Transform(new Vector2(x + topShift, y), transform), out var a)
            || !ToWindow(Vector2.Transform(new Vector2(x + bottomShift, y + h), transform), out var b)
            || !ToWindow(Vector2.Transform(new Vector2(x + w + bottomShift, y + h), transform), out var d)
            || !ToWindow(Vector2.Transform(new Vector2(x + w + topShift, y), transform), out var e))
            return;
        // A full batch is drawn and restarted with the same mode and texture.
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a, u0, v0, c);
        Vertex(b, u0, v1, c);
        Vertex(d, u1, v1, c);
        Vertex(e, u1, v0, c);
    }

    private static void Vertex(Vector2 p, float u, float v, EngineColor c)
    {
        Color4(c);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Color4(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private RaylibFont? Fallback(IFont font)
    {
        if (FallbackFont is null) return null;
        if (warnedFonts.Add(font.Name))
            EngineLog.Warning($"Font '{font.Name}' has no glyph atlas in this window; its labels are drawn with '{FallbackFont.Name}'.");
        return FallbackFont;
    }
}
