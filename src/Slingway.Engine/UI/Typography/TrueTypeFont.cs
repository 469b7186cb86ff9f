/*
 * Decodes the tables of a TrueType file once, in the constructor, into arrays and dictionaries,
 * and answers metric queries from those without going back to the bytes. The table directory comes
 * first, then the header tables, whose counts and scale the readers of advances and ink boxes
 * depend on. A query turns a code point into a glyph index through Glyph, looks up a value stored
 * in font units and multiplies it by scale, which gives pixels at BaseSize. TextLayout then
 * rescales the result by the wanted size over BaseSize. Style variants are the only state that
 * changes after construction.
 */
using System.Buffers.Binary;

namespace Slingway.Engine.UI.Typography;

/// <summary>
/// Metrics read straight from a TrueType file (character map, horizontal metrics, glyph boxes, pair kerning),
/// so text lays out the same with or without a window; a drawing backend draws the glyphs.
/// </summary>
/// <remarks>
/// Sizes follow the convention of pixel height: at size S the distance from the highest ascender to the lowest
/// descender is S pixels. <see cref="BaseSize"/> is the size the backend rasterises at.
/// </remarks>
public sealed class TrueTypeFont : IFont
{
    /// <summary>
    /// Font units, indexed by glyph. The length is the glyph count, which Glyph uses as its upper
    /// bound.
    /// </summary>
    private readonly ushort[] advances;
    private readonly Dictionary<int, ushort> glyphOfCodepoint = new();
    /// <summary>
    /// The key packs the left glyph index into the high 16 bits and the right one into the low 16,
    /// so glyphs 3 and 5 give 0x00030005.
    /// </summary>
    private readonly Dictionary<uint, short> kerning = new();
    /// <summary>
    /// Has the same length as advances, so an index returned by Glyph fits both arrays.
    /// </summary>
    private readonly (short Left, short Bottom, short Right, short Top)[] glyphBoxes;
    /// <summary>
    /// Pixels per font unit at BaseSize.
    /// </summary>
    private readonly float scale;
    private readonly Dictionary<FontStyle, IFont> variants = new();

    public TrueTypeFont(string name, ReadOnlySpan<byte> data, float baseSize = 64f)
    {
        // Checked outside the try block, so a bad size reaches the caller as it is and is not
        // reported as an unreadable file.
        if (baseSize <= 0f) throw new ArgumentOutOfRangeException(nameof(baseSize), "A font needs a positive size.");
        Name = name;
        BaseSize = baseSize;
        try
        {
            var tables = ReadDirectory(data);
            var head = Table(data, tables, "head");
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            short indexToLocFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
            var hhea = Table(data, tables, "hhea");
            short ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            short descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            short lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
            int metricsCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(Table(data, tables, "maxp")[4..]);
            if (unitsPerEm == 0 || ascender - descender <= 0 || metricsCount == 0) throw new InvalidDataException("empty metrics");

            // The descender is negative below the baseline, so the subtraction gives the full
            // height. With ascender 1900, descender -500 and base size 64, scale is 64 / 2400 and
            // Ascent about 50.7 pixels. A negative line gap counts as zero in LineHeight.
            scale = baseSize / (ascender - descender);
            Ascent = ascender * scale;
            LineHeight = (ascender - descender + Math.Max((short)0, lineGap)) * scale;
            UnitsPerEm = unitsPerEm;

            var hmtx = Table(data, tables, "hmtx");
            advances = new ushort[glyphCount];
            // The table holds metricsCount records of 4 bytes, each starting with the advance.
            // Glyphs past the last record repeat its advance, as in fixed-width fonts; with 3
            // records, glyph 7 reads record 2.
            for (int g = 0; g < glyphCount; g++)
                advances[g] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(Math.Min(g, metricsCount - 1) * 4)..]);

            ReadCmap(Table(data, tables, "cmap"));
            glyphBoxes = ReadGlyphBoxes(data, tables, glyphCount, indexToLocFormat);
            // Kerning is optional: without this table the dictionary stays empty and GetKerning
            // returns 0.
            if (tables.ContainsKey("kern")) ReadKern(Table(data, tables, "kern"));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException or KeyNotFoundException)
        {
            // Span slices and reads past the end throw, so the table readers lean on this handler
            // instead of checking each access, and callers see one exception type for a damaged
            // file.
            throw new InvalidDataException($"Font '{name}' is not a readable TrueType file: {e.Message}", e);
        }
    }

    public string Name { get; }
    public float BaseSize { get; }
    public float LineHeight { get; }
    public float Ascent { get; }
    public int UnitsPerEm { get; }

    /// <summary>Every code point the character map covers.</summary>
    public IEnumerable<int> Codepoints => glyphOfCodepoint.Keys;

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    public float GetAdvance(int codepoint) => advances[Glyph(codepoint)] * scale;

    public float GetKerning(int left, int right)
    {
        if (kerning.Count == 0) return 0f;
        // Must pack the pair the same way as ReadKern does, or no lookup would match.
        uint key = ((uint)Glyph(left) << 16) | Glyph(right);
        return kerning.TryGetValue(key, out short k) ? k * scale : 0f;
    }

    public float GetGlyphHeight(int codepoint)
    {
        var box = glyphBoxes[Glyph(codepoint)];
        // A glyph without an outline has a box of zeros and so a height of 0.
        return Math.Max(0, box.Top - box.Bottom) * scale;
    }

    /// <summary>
    /// Edges are in pixels at BaseSize, measured from the glyph origin with y up, unlike the y-down
    /// positions of the layout.
    /// </summary>
    public GlyphInk GetInk(int codepoint)
    {
        var box = glyphBoxes[Glyph(codepoint)];
        return new GlyphInk(box.Left * scale, box.Bottom * scale, box.Right * scale, box.Top * scale);
    }

    /// <summary>Registers a separate face (a bold file) for a style.</summary>
    public void SetVariant(FontStyle style, IFont face) => variants[style] = face;

    /// <summary>
    /// Normal returns this face before the variants are consulted. Another style takes its exact
    /// face, then the Bold face if it includes Bold, then this one, so Bold combined with another
    /// flag still looks bold when only Bold is registered.
    /// </summary>
    public IFont GetVariant(FontStyle style)
    {
        if (style == FontStyle.Normal || variants.Count == 0) return this;
        if (variants.TryGetValue(style, out var exact)) return exact;
        return (style & FontStyle.Bold) != 0 && variants.TryGetValue(FontStyle.Bold, out var bold) ? bold : this;
    }

    /// <summary>
    /// Unmapped code points, and mapped ones whose index lies beyond the glyph count, fall back to
    /// glyph 0, the font's missing-glyph entry.
    /// </summary>
    private ushort Glyph(int codepoint) => glyphOfCodepoint.TryGetValue(codepoint, out ushort g) && g < advances.Length ? g : (ushort)0;

    private static Dictionary<string, (int Offset, int Length)> ReadDirectory(ReadOnlySpan<byte> data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        var tables = new Dictionary<string, (int, int)>(count);
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow a 12-byte header: tag, checksum, offset, length.
            var entry = data.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // An unsigned value above int.MaxValue turns negative in the cast, hence the sign
            // tests; the sum is taken as long so that it cannot overflow.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            tables[tag] = (offset, length);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException($"no {tag} table");
        return data.Slice(t.Offset, t.Length);
    }

    private void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Offsets count from the start of the cmap table, and a subtable's first two bytes are
            // its format.
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Prefer a full-repertoire table (format 12) over the basic plane (format 4); only Unicode encodings.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            int rank = !unicode ? -1 : format == 12 ? 2 : format == 4 ? 1 : -1;
            // The strict comparison keeps the first of equally ranked subtables, and rank -1 is
            // never chosen.
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var sub = cmap[best..];
        if (bestRank == 2)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                var grp = sub.Slice(16 + g * 12, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(grp), end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
                // Glyph indices run on from the group's first: start 65 with glyph 36 maps 67 to
                // 38. Index 0 means missing and is not stored.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) is var id and > 0 and < ushort.MaxValue) glyphOfCodepoint[(int)c] = (ushort)id;
            }
            return;
        }
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        var ends = sub[14..];
        // The 16 is the 14-byte header plus 2 bytes of padding between the end codes and the start
        // codes.
        var starts = sub[(16 + segCount * 2)..];
        var deltas = sub[(16 + segCount * 4)..];
        var rangeOffsets = sub[(16 + segCount * 6)..];
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
            // 0xFFFF closes the segment list and is not a character, so it is left out.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts in bytes from the segment's own slot in rangeOffsets. For
                    // segment 2, offset 8 and the second character, that is 4 + 8 + 2 = 14.
                    int at = s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                    // A zero here means no glyph, so delta must not be added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOfCodepoint[c] = (ushort)glyph;
            }
        }
    }

    /// <summary>The ink box of every glyph (x min, y min, x max, y max in font units); empty for glyphs without outlines.</summary>
    private static (short Left, short Bottom, short Right, short Top)[] ReadGlyphBoxes(ReadOnlySpan<byte> data,
        Dictionary<string, (int Offset, int Length)> tables, int glyphCount, short locFormat)
    {
        var boxes = new (short Left, short Bottom, short Right, short Top)[glyphCount];
        // Without these tables every box stays zero, while advances and kerning still work.
        if (!tables.ContainsKey("loca") || !tables.ContainsKey("glyf")) return boxes;
        var loca = Table(data, tables, "loca");
        var glyf = Table(data, tables, "glyf");
        for (int g = 0; g < glyphCount; g++)
        {
            // The short format stores offsets halved. The table has one entry more than there are
            // glyphs, so the next offset exists for the last glyph too.
            int start = locFormat == 0 ? BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2 : (int)BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]);
            int next = locFormat == 0 ? BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2 + 2)..]) * 2 : (int)BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4 + 4)..]);
            // Equal offsets mark a glyph without an outline. The 10 bytes are the glyph header: a
            // contour count, then the four box values.
            if (next - start < 10 || start + 10 > glyf.Length) continue;
            boxes[g] = (BinaryPrimitives.ReadInt16BigEndian(glyf[(start + 2)..]), BinaryPrimitives.ReadInt16BigEndian(glyf[(start + 4)..]),
                        BinaryPrimitives.ReadInt16BigEndian(glyf[(start + 6)..]), BinaryPrimitives.ReadInt16BigEndian(glyf[(start + 8)..]));
        }
        return boxes;
    }

    private void ReadKern(ReadOnlySpan<byte> kern)
    {
        // Other table versions are laid out differently and yield no kerning.
        if (BinaryPrimitives.ReadUInt16BigEndian(kern) != 0) return;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(kern[2..]);
        int at = 4;
        // A skipped subtable advances by at least its 6-byte header, so a length of 0 cannot stall
        // the loop on the same spot.
        for (int t = 0; t < tables && at + 6 <= kern.Length; t++)
        {
            int length = BinaryPrimitives.ReadUInt16BigEndian(kern[(at + 2)..]);
            int coverage = BinaryPrimitives.ReadUInt16BigEndian(kern[(at + 4)..]);
            // Horizontal, format 0 pairs only; the length field may overflow for big tables, so pairs are bounded by the data.
            if ((coverage & 1) == 1 && (coverage >> 8) == 0 && (coverage & 4) == 0)
            {
                int pairs = BinaryPrimitives.ReadUInt16BigEndian(kern[(at + 6)..]);
                // Pairs start after the 6-byte subtable header and 8 bytes holding the pair count
                // and search fields.
                int p0 = at + 14;
                for (int p = 0; p < pairs && p0 + p * 6 + 6 <= kern.Length; p++)
                {
                    var pair = kern.Slice(p0 + p * 6, 6);
                    uint key = ((uint)BinaryPrimitives.ReadUInt16BigEndian(pair) << 16) | BinaryPrimitives.ReadUInt16BigEndian(pair[2..]);
                    kerning[key] = BinaryPrimitives.ReadInt16BigEndian(pair[4..]);
                }
                // Steps by the pair count, since the length field cannot be relied on for big
                // subtables.
                at = p0 + pairs * 6;
            }
            else at += Math.Max(length, 6);
        }
    }

    public override string ToString() => $"{Name} ({BaseSize}px)";
}
