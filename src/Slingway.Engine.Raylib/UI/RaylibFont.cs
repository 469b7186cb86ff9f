using Raylib_cs;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Raylib.UI;

/// <summary>A TrueType font rasterised by raylib into a glyph atlas; its metrics come from the same file, read in
/// managed code, so text lays out identically with and without a window.</summary>
/// <remarks>
/// Only the code points of <see cref="DefaultRanges"/> (or the ranges given) that the font's character map has are
/// rasterised: the scripts the game is translated into, not the whole face. Needs a window (a GL context).
/// </remarks>
public sealed unsafe class RaylibFont : IFont, IDisposable
{
    /// <summary>Latin with its extensions, Greek, Cyrillic, Hebrew, Arabic with its presentation forms, and common symbols.</summary>
    public static readonly (int First, int Last)[] DefaultRanges =
    [
        (0x0020, 0x007E), (0x00A0, 0x024F), (0x0370, 0x03FF), (0x0400, 0x052F), (0x0590, 0x05FF), (0x0600, 0x06FF),
        (0x1E00, 0x1EFF), (0x2000, 0x206F), (0x20A0, 0x20CF), (0x2100, 0x214F), (0x2190, 0x21FF), (0x2212, 0x2212),
        (0x221E, 0x221E), (0x2605, 0x2606), (0x2713, 0x2717), (0x25A0, 0x25CF), (0xFB1D, 0xFB4F), (0xFB50, 0xFDFF),
        (0xFE70, 0xFEFF), (0xFFFD, 0xFFFD),
    ];

    private readonly TrueTypeFont metrics;
    private readonly Dictionary<int, int> glyphIndex;
    private IFont? bold;
    private bool disposed;

    private RaylibFont(TrueTypeFont metrics, Font handle, Dictionary<int, int> glyphIndex)
    {
        this.metrics = metrics;
        Handle = handle;
        this.glyphIndex = glyphIndex;
    }

    /// <summary>Loads a font file; returns null (after logging why) when the file is missing or unreadable.</summary>
    public static RaylibFont? Load(string path, int baseSize = 48, IReadOnlyList<(int First, int Last)>? ranges = null)
    {
        using var prepared = Prepare(path, baseSize, ranges);
        return prepared?.Upload();
    }

    /// <summary>
    /// The part of <see cref="Load"/> that needs no window: reads the file and its metrics, rasterises the glyphs and
    /// packs them into an atlas image. Safe on any thread, so a host can do it while its window opens;
    /// <see cref="Prepared.Upload"/> makes the texture on the window's thread.
    /// </summary>
    public static Prepared? Prepare(string path, int baseSize = 48, IReadOnlyList<(int First, int Last)>? ranges = null)
    {
        byte[] data;
        TrueTypeFont metrics;
        try
        {
            data = File.ReadAllBytes(path);
            metrics = new TrueTypeFont(Path.GetFileNameWithoutExtension(path), data, baseSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Error($"Font '{path}' could not be loaded: {e.Message}");
            return null;
        }

        var codepoints = new List<int>();
        foreach (var (first, last) in ranges ?? DefaultRanges)
            for (int c = first; c <= last; c++)
                if (metrics.HasGlyph(c)) codepoints.Add(c);
        var array = codepoints.ToArray();
        GlyphInfo* glyphs = null;
        if (array.Length > 0)
        {
            // raylib warns once per glyph that outgrows the size asked for, which a full font's accents do; a font
            // that cannot be rasterised at all is reported below in one line.
            using var quiet = RaylibLog.Quiet();
            fixed (byte* file = data)
            fixed (int* points = array)
                glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, baseSize, points, array.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            EngineLog.Error($"Font '{path}' could not be rasterised.");
            return null;
        }
        // The atlas as raylib's own font loader packs it; each glyph keeps its own piece of it, as that loader leaves it.
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, array.Length, baseSize, Prepared.GlyphPadding, 0);
        for (int i = 0; i < array.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new Prepared(path, metrics, new Font
        {
            BaseSize = baseSize,
            GlyphCount = array.Length,
            GlyphPadding = Prepared.GlyphPadding,
            Recs = recs,
            Glyphs = glyphs,
        }, atlas);
    }

    /// <summary>A font read, rasterised and packed, waiting for its atlas texture.</summary>
    public sealed class Prepared : IDisposable
    {
        // Raylib's own spacing around each glyph in the atlas, as its font loader uses.
        internal const int GlyphPadding = 4;

        private readonly TrueTypeFont metrics;
        private Font font;
        private Image atlas;
        private bool owned = true;

        internal Prepared(string path, TrueTypeFont metrics, Font font, Image atlas)
        {
            Path = path;
            this.metrics = metrics;
            this.font = font;
            this.atlas = atlas;
        }

        public string Path { get; }

        /// <summary>Makes the atlas texture; on the window's thread, once. Null after logging why.</summary>
        public RaylibFont? Upload()
        {
            ObjectDisposedException.ThrowIf(!owned, this);
            font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
            Raylib_cs.Raylib.UnloadImage(atlas);
            owned = false; // the font holds the glyphs now
            var handle = font;
            if (!Raylib_cs.Raylib.IsFontValid(handle))
            {
                EngineLog.Error($"Font '{Path}' could not be rasterised.");
                Raylib_cs.Raylib.UnloadFont(handle);
                return null;
            }
            Raylib_cs.Raylib.SetTextureFilter(handle.Texture, TextureFilter.Bilinear);
            var index = new Dictionary<int, int>(handle.GlyphCount);
            for (int i = 0; i < handle.GlyphCount; i++) index[handle.Glyphs[i].Value] = i;
            return new RaylibFont(metrics, handle, index);
        }

        /// <summary>Frees the glyphs and the atlas when they were never uploaded.</summary>
        public void Dispose()
        {
            if (!owned) return;
            owned = false;
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib_cs.Raylib.MemFree(font.Recs);
        }
    }

    internal Font Handle { get; }

    public string Name => metrics.Name;
    public float BaseSize => metrics.BaseSize;
    public float LineHeight => metrics.LineHeight;
    public float Ascent => metrics.Ascent;

    public bool HasGlyph(int codepoint) => glyphIndex.ContainsKey(codepoint);
    public float GetAdvance(int codepoint) => metrics.GetAdvance(codepoint);
    public float GetKerning(int left, int right) => metrics.GetKerning(left, right);
    public float GetGlyphHeight(int codepoint) => metrics.GetGlyphHeight(codepoint);
    public GlyphInk GetInk(int codepoint) => metrics.GetInk(codepoint);

    /// <summary>Uses a separate face for bold text; without one, bold is drawn thickened.</summary>
    public void SetBold(IFont face) => bold = face;

    public IFont GetVariant(FontStyle style) => (style & FontStyle.Bold) != 0 && bold is not null ? bold : this;

    /// <summary>The atlas rectangle and placement of a glyph; false for code points that were not rasterised.</summary>
    internal bool TryGetGlyph(int codepoint, out Rectangle source, out GlyphInfo info)
    {
        if (!glyphIndex.TryGetValue(codepoint, out int i)) { source = default; info = default; return false; }
        source = Handle.Recs[i];
        info = Handle.Glyphs[i];
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib_cs.Raylib.UnloadFont(Handle);
    }

    public override string ToString() => $"{Name} ({BaseSize}px, {glyphIndex.Count} glyphs)";
}
