using System.Globalization;
using System.Numerics;
using System.Text;

namespace Slingway.Engine.UI.Typography;

/// <summary>
/// Lays parsed rich text out in a rectangle: word wrapping, explicit line breaks, alignment, line spacing,
/// vertical truncation and best fit. Positions are relative to the rectangle's top-left corner, y down.
/// </summary>
/// <remarks>
/// Lines break after spaces and zero-width spaces and around ideographic characters (never before closing
/// punctuation such as U+3001 or U+3002); a word wider than the whole line is broken between characters.
/// Trailing spaces hang past the line end and do not count towards its width. One instance reuses its lists,
/// so laying out again allocates nothing once they have grown.
/// </remarks>
public sealed class TextLayout
{
    private enum ItemKind : byte { Glyph, Sprite, Break, Invisible }

    private struct Item
    {
        public ItemKind Kind;
        public int Codepoint;
        public Sprite? Sprite;
        public float Size;
        public float Advance;
        public float Kerning;
        public float Shift;
        public float Lift;
        public float Ascent;
        public float LineHeight;
        public FontStyle Style;
        public bool HasColor;
        public Color Color;
        public int Source;
    }

    private readonly struct LineRange(int start, int end, float width)
    {
        public readonly int Start = start;
        public readonly int End = end;
        public readonly float Width = width;
    }

    private readonly RichTextParser parser = new();
    private readonly List<TextRun> runs = new();
    private readonly List<Item> items = new();
    private readonly List<LineRange> ranges = new();
    private readonly List<TextGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();

    /// <summary>Glyphs of the last layout, in source order, lines that were truncated left out.</summary>
    public IReadOnlyList<TextGlyph> Glyphs => glyphs;
    public IReadOnlyList<TextLine> Lines => lines;
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>The font size the last layout used (the best-fit result when best fit is on).</summary>
    public float FontSizeUsed { get; private set; }

    /// <summary>Width of the widest line and height of all lines of the last layout, truncated ones included.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>Inline sprite tags of the last layout that named no sprite of the sprite set.</summary>
    public int MissingSprites { get; private set; }

    /// <summary>Lays <paramref name="text"/> out in a rectangle of <paramref name="size"/>.</summary>
    public void Layout(string text, in TextSettings settings, Vector2 size)
    {
        parser.Parse(text ?? string.Empty, runs, settings.RichText);
        float fontSize = settings.FontSize;
        if (settings.BestFit && settings.Font is not null)
            fontSize = FindBestFit(text ?? string.Empty, settings, size);
        Build(text ?? string.Empty, settings, size, fontSize, truncate: true);
    }

    /// <summary>Size the text takes at its own font size: unwrapped width and the height when wrapped at <paramref name="wrapWidth"/>.</summary>
    public Vector2 Measure(string text, in TextSettings settings, float wrapWidth)
    {
        parser.Parse(text ?? string.Empty, runs, settings.RichText);
        var unwrapped = settings with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        Build(text ?? string.Empty, unwrapped, new Vector2(float.PositiveInfinity), settings.FontSize, truncate: false);
        float width = ContentSize.X;
        float height = ContentSize.Y;
        if (settings.HorizontalOverflow == HorizontalWrapMode.Wrap && float.IsFinite(wrapWidth) && width > wrapWidth)
        {
            Build(text ?? string.Empty, settings, new Vector2(wrapWidth, float.PositiveInfinity), settings.FontSize, truncate: false);
            height = ContentSize.Y;
        }
        return new Vector2(width, height);
    }

    private float FindBestFit(string text, in TextSettings settings, Vector2 size)
    {
        int lo = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize));
        int hi = Math.Max(lo, settings.MaxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Build(text, settings, size, mid, truncate: false);
            bool fits = ContentSize.Y <= size.Y + 0.01f && ContentSize.X <= size.X + 0.01f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private void Build(string text, in TextSettings settings, Vector2 size, float fontSize, bool truncate)
    {
        glyphs.Clear();
        lines.Clear();
        items.Clear();
        ranges.Clear();
        MissingSprites = 0;
        FontSizeUsed = fontSize;
        ContentSize = Vector2.Zero;
        var font = settings.Font;
        if (font is null || fontSize <= 0f || runs.Count == 0) return;

        float tagScale = settings.FontSize > 0f ? fontSize / settings.FontSize : 1f;
        BuildItems(text, settings, font, fontSize, tagScale);
        BreakLines(settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? size.X : float.PositiveInfinity);
        Place(settings, size, font, fontSize, truncate && settings.VerticalOverflow == VerticalWrapMode.Truncate);
    }

    private void BuildItems(string text, in TextSettings settings, IFont font, float fontSize, float tagScale)
    {
        foreach (var run in runs)
        {
            var style = settings.Style | run.Style;
            float size = run.HasSize ? run.Size * tagScale : fontSize;
            var face = font.GetVariant(style);
            float scale = face.BaseSize > 0f ? size / face.BaseSize : 0f;
            if (run.Kind == TextRunKind.Sprite)
            {
                var sprite = settings.Sprites is null ? null
                    : run.Length > 0 ? settings.Sprites.Find(text.AsSpan(run.Start, run.Length)) : settings.Sprites.Get(run.SpriteIndex);
                if (sprite is null) { MissingSprites++; continue; }
                float height = size;
                float width = sprite.Size.Y > 0f ? height * sprite.Size.X / sprite.Size.Y : height;
                items.Add(new Item
                {
                    Kind = ItemKind.Sprite, Sprite = sprite, Size = size, Advance = width, Style = style,
                    Ascent = face.Ascent * scale, LineHeight = face.LineHeight * scale,
                    HasColor = run.HasColor, Color = run.Color, Source = run.Start,
                });
                continue;
            }

            int end = run.Start + run.Length;
            int previous = -1;
            float baseAdvance = 0f;
            GlyphInk cluster = default;
            for (int i = run.Start; i < end;)
            {
                int source = i;
                if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                    rune = Rune.ReplacementChar;
                i += Math.Max(used, 1);
                int cp = rune.Value;
                var item = new Item
                {
                    Codepoint = cp, Size = size, Style = style, Ascent = face.Ascent * scale, LineHeight = face.LineHeight * scale,
                    HasColor = run.HasColor, Color = run.Color, Source = source,
                };
                if (cp == '\r')
                {
                    if (i < end && text[i] == '\n') continue;
                    item.Kind = ItemKind.Break;
                }
                else if (IsMandatoryBreak(cp)) item.Kind = ItemKind.Break;
                else if (IsZeroWidth(cp)) item.Kind = ItemKind.Invisible;
                else if (IsCombiningMark(cp) && previous >= 0)
                {
                    // A mark takes no room of its own and sits over the glyph before it. Fonts draw marks in one of
                    // three ways: with no advance and ink reaching back from the pen over the base (drawn at the
                    // pen), with no advance and ink placed for a letter that starts at the origin (drawn at the
                    // base's start), or with a box of their own (centred on the base). Kerning goes on between the
                    // base and the next letter.
                    float own = face.GetAdvance(cp) * scale;
                    var ink = face.GetInk(cp);
                    item.Kind = ItemKind.Glyph;
                    item.Shift = own > 0f ? -(baseAdvance + own) * 0.5f : ink.Left >= 0f ? -baseAdvance : 0f;
                    if (IsArabicMark(cp) && !ink.IsEmpty && !cluster.IsEmpty)
                        item.Lift = Stack(ref cluster, ink, face.BaseSize * MarkGap) * scale;
                }
                else
                {
                    int metric = cp == '\t' ? ' ' : cp;
                    item.Kind = ItemKind.Glyph;
                    item.Advance = face.GetAdvance(metric) * scale * (cp == '\t' ? 4 : 1);
                    if (previous >= 0) item.Kerning = face.GetKerning(previous, metric) * scale;
                    previous = metric;
                    baseAdvance = item.Advance;
                    cluster = face.GetInk(metric);
                }
                if (item.Kind == ItemKind.Break) previous = -1;
                items.Add(item);
            }
        }
    }

    private void BreakLines(float maxWidth)
    {
        int start = 0;
        int lastBreak = -1;
        float x = 0f;
        for (int k = 0; k < items.Count; k++)
        {
            var item = items[k];
            if (item.Kind == ItemKind.Break)
            {
                ranges.Add(new LineRange(start, k, TrimmedWidth(start, k)));
                start = k + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            if (item.Kind == ItemKind.Invisible)
            {
                if (item.Codepoint == 0x200B) lastBreak = k;
                continue;
            }
            float advance = item.Advance + (k > start ? item.Kerning : 0f);
            bool space = IsSpace(item.Codepoint) && item.Kind == ItemKind.Glyph;
            if (k > start && !(item.Kind == ItemKind.Glyph && IsNoBreakBefore(item.Codepoint))
                && (IsBreakBefore(item) || IsBreakAfter(items[k - 1])))
                lastBreak = Math.Max(lastBreak, k - 1);
            if (!space && x + advance > maxWidth + 0.001f && k > start)
            {
                int cut = lastBreak >= start ? lastBreak + 1 : k;
                ranges.Add(new LineRange(start, cut, TrimmedWidth(start, cut)));
                start = cut;
                lastBreak = -1;
                x = 0f;
                for (int j = start; j < k; j++) x += items[j].Advance + (j > start ? items[j].Kerning : 0f);
                advance = item.Advance + (k > start ? item.Kerning : 0f);
            }
            x += advance;
            if (space) lastBreak = k;
        }
        ranges.Add(new LineRange(start, items.Count, TrimmedWidth(start, items.Count)));
    }

    /// <summary>Width of items [start, end) with trailing spaces left out.</summary>
    private float TrimmedWidth(int start, int end)
    {
        int last = end - 1;
        while (last >= start && (items[last].Kind == ItemKind.Invisible || (items[last].Kind == ItemKind.Glyph && IsSpace(items[last].Codepoint))))
            last--;
        float width = 0f;
        for (int j = start; j <= last; j++)
        {
            if (items[j].Kind == ItemKind.Invisible) continue;
            width += items[j].Advance + (j > start ? items[j].Kerning : 0f);
        }
        return width;
    }

    private void Place(in TextSettings settings, Vector2 size, IFont font, float fontSize, bool truncate)
    {
        float baseScale = font.BaseSize > 0f ? fontSize / font.BaseSize : 0f;
        float spacing = settings.LineSpacing;
        int column = (int)settings.Alignment % 3;
        int row = (int)settings.Alignment / 3;

        // First pass: line heights and the total, to know the vertical offset.
        float top = 0f, total = 0f, widest = 0f, visibleHeight = 0f;
        int visibleLines = 0;
        for (int l = 0; l < ranges.Count; l++)
        {
            LineMetrics(ranges[l], font, baseScale, out float height, out _);
            float bottom = top + height;
            total = bottom;
            widest = MathF.Max(widest, ranges[l].Width);
            if (!truncate || bottom <= size.Y + 0.5f)
            {
                if (visibleLines == l) { visibleLines++; visibleHeight = bottom; }
            }
            top += height * spacing;
        }
        ContentSize = new Vector2(widest, total);

        int shown = truncate ? visibleLines : ranges.Count;
        float blockHeight = truncate ? visibleHeight : total;
        float offsetY = row switch
        {
            0 => 0f,
            1 => (size.Y - blockHeight) * 0.5f,
            _ => size.Y - blockHeight,
        };
        if (!float.IsFinite(offsetY)) offsetY = 0f;

        top = 0f;
        for (int l = 0; l < shown; l++)
        {
            var range = ranges[l];
            LineMetrics(range, font, baseScale, out float height, out float ascent);
            float offsetX = column switch
            {
                0 => 0f,
                1 => (size.X - range.Width) * 0.5f,
                _ => size.X - range.Width,
            };
            if (!float.IsFinite(offsetX)) offsetX = 0f;
            float lineTop = offsetY + top;
            float baseline = lineTop + ascent;
            int first = glyphs.Count;
            float x = offsetX;
            for (int k = range.Start; k < range.End; k++)
            {
                var item = items[k];
                if (item.Kind != ItemKind.Glyph && item.Kind != ItemKind.Sprite) continue;
                if (k > range.Start) x += item.Kerning;
                float y = item.Kind == ItemKind.Sprite
                    ? baseline - item.Ascent + (item.Ascent - item.Size) * 0.5f + item.Size * 0.1f
                    : baseline - item.Ascent - item.Lift;
                glyphs.Add(new TextGlyph(item.Kind == ItemKind.Sprite ? 0 : item.Codepoint, item.Sprite, new Vector2(x + item.Shift, y),
                    item.Size, item.Advance, item.Style, item.HasColor, item.Color, item.Source, l));
                x += item.Advance;
            }
            lines.Add(new TextLine(first, glyphs.Count - first, offsetX, lineTop, range.Width, height));
            top += height * spacing;
        }
    }

    private void LineMetrics(LineRange range, IFont font, float baseScale, out float height, out float ascent)
    {
        height = 0f;
        ascent = 0f;
        for (int k = range.Start; k < range.End; k++)
        {
            var item = items[k];
            if (item.Kind is ItemKind.Invisible or ItemKind.Break) continue;
            height = MathF.Max(height, item.LineHeight);
            ascent = MathF.Max(ascent, item.Ascent);
        }
        if (height <= 0f)
        {
            // An empty line (two breaks in a row, or an empty text) is as tall as a line of the label's size.
            int index = Math.Min(range.Start, items.Count - 1);
            if (index >= 0 && items[index].LineHeight > 0f) { height = items[index].LineHeight; ascent = items[index].Ascent; }
            else { height = font.LineHeight * baseScale; ascent = font.Ascent * baseScale; }
        }
    }

    // Room between a letter and a mark moved clear of it, as a share of the font size.
    private const float MarkGap = 0.04f;

    /// <summary>
    /// How far to raise (or, negative, lower) an Arabic mark so that it clears its letter and the marks before it on
    /// the same side. The font places harakat for a letter of middle height; tall letters (alef, lam, the lam-alef
    /// ligatures) reach into the marks above them and deep ones (reh, final meem) into the marks below. The
    /// cluster's box grows by each mark placed, so a fatha after a shadda goes on top of it.
    /// </summary>
    private static float Stack(ref GlyphInk cluster, GlyphInk mark, float gap)
    {
        float move = 0f;
        if (mark.Bottom >= 0f) move = MathF.Max(0f, cluster.Top + gap - mark.Bottom);
        else if (mark.Top <= 0f) move = MathF.Min(0f, cluster.Bottom - gap - mark.Top);
        cluster = new GlyphInk(cluster.Left, MathF.Min(cluster.Bottom, mark.Bottom + move), cluster.Right, MathF.Max(cluster.Top, mark.Top + move));
        return move;
    }

    private static bool IsArabicMark(int cp) =>
        cp is (>= 0x0610 and <= 0x061A) or (>= 0x064B and <= 0x065F) or 0x0670 or (>= 0x06D6 and <= 0x06ED) or (>= 0x08D3 and <= 0x08FF);

    /// <summary>Characters after which a line always ends: LF, VT, FF, CR (a CR LF pair ends one line), NEL, LS and PS.</summary>
    public static bool IsMandatoryBreak(int cp) => cp is '\n' or '\v' or '\f' or '\r' or 0x85 or 0x2028 or 0x2029;

    /// <summary>Non-spacing and enclosing marks (harakat, niqqud, accents): drawn over the glyph before them with no advance.</summary>
    public static bool IsCombiningMark(int cp) =>
        cp >= 0x0300 && CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>Characters that take no space and draw nothing (zero-width space, joiners, direction marks).</summary>
    public static bool IsZeroWidth(int cp) =>
        cp is (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x2064) or (>= 0x2066 and <= 0x2069) or 0xFEFF or 0xAD
        || cp < 0x20 && cp != '\t' && cp != '\n' && cp != '\r';

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0x1680 or (>= 0x2000 and <= 0x200A and not 0x2007) or 0x205F;

    private static bool IsIdeographic(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    private static bool IsNoBreakBefore(int cp) =>
        cp is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF09 or 0x300D or 0x300F or 0x3011 or 0x3015 or 0xFF1A or 0xFF1B or 0x30FC;

    private static bool IsBreakAfter(in Item item) => item.Kind == ItemKind.Glyph && IsIdeographic(item.Codepoint) && item.Codepoint is not (0x300C or 0x300E or 0x3010 or 0x3014 or 0xFF08);

    private static bool IsBreakBefore(in Item item) =>
        (item.Kind == ItemKind.Glyph && IsIdeographic(item.Codepoint) && !IsNoBreakBefore(item.Codepoint)) || item.Kind == ItemKind.Sprite;
}
