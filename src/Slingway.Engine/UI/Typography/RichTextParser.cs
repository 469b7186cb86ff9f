/*
 * Turns a marked-up string into style runs that hold positions in that string rather than copies,
 * so a caller needs the same string to read them. Parse walks the text once and offers each '<' to
 * TryTag, which either refuses it with nothing changed, leaving the character as text, or has
 * Flush emit the pending text in the old style before it changes the open-tag state. That state
 * lives in instance fields that Parse resets at its start, so one parser must not run two parses
 * at the same time. StripTags runs the same parse on a parser of its own and joins the text runs.
 */
using System.Globalization;
using System.Text;

namespace Slingway.Engine.UI.Typography;

/// <summary>
/// Splits text with simple markup into styled runs: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#rrggbb&gt;</c>
/// (or <c>#rrggbbaa</c>, <c>#rgb</c>, a few colour names), <c>&lt;size=n&gt;</c> and the inline sprites
/// <c>&lt;sprite=n&gt;</c> and <c>&lt;sprite name=x&gt;</c>.
/// </summary>
/// <remarks>
/// Tags nest per kind; a closing tag ends the innermost open tag of its kind. Anything that is not a well-formed,
/// known tag (an unknown name, a bad value, a closing tag with nothing open, a missing <c>&gt;</c>) is shown as text,
/// so a typo in a translation stays visible instead of eating the line. One parser keeps its scratch stacks, so
/// parsing again allocates nothing once the output list has grown.
/// </remarks>
public sealed class RichTextParser
{
    /// <summary>
    /// Longest tag in characters with both brackets counted; a '&gt;' further away is not looked
    /// for, which bounds the scan made for each stray '&lt;'.
    /// </summary>
    private const int MaxTagLength = 128;

    /// <summary>
    /// Values of the open color tags, innermost last. The four kinds are tracked apart, so tags of
    /// different kinds may overlap, as in &lt;b&gt;&lt;i&gt;x&lt;/b&gt;&lt;/i&gt;.
    /// </summary>
    private readonly List<Color> colors = new();
    private readonly List<float> sizes = new();
    /// <summary>
    /// A depth rather than a flag: in &lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt; the y is still bold,
    /// because one of the two tags is still open.
    /// </summary>
    private int bold;
    private int italic;

    /// <summary>Parses <paramref name="text"/> into <paramref name="runs"/> (cleared first).</summary>
    /// <param name="richText">When false the whole text is one plain run and tags are shown as written.</param>
    public void Parse(string text, List<TextRun> runs, bool richText = true)
    {
        // Clearing comes before the empty check, so null or empty text yields an empty list
        // instead of the previous result. It also drops tags that an earlier text left open.
        runs.Clear();
        colors.Clear();
        sizes.Clear();
        bold = italic = 0;
        if (string.IsNullOrEmpty(text)) return;
        if (!richText)
        {
            runs.Add(new TextRun(TextRunKind.Text, 0, text.Length, FontStyle.Normal, false, default, 0f, -1));
            return;
        }

        // Start of the text not yet emitted. For "a<b>c</b>" the runs are (start 0, length 1,
        // normal) and (start 4, length 1, bold).
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, runs, ref runStart, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            // A refused '<' stays in the pending text and the scan resumes right after it, so in
            // "a < <b>x" the second bracket still opens a tag.
            i++;
        }
        // Emits the text after the last tag. Tags still open here need no closing; their style
        // simply reaches to the end.
        Flush(runs, text.Length, ref runStart, text.Length);
    }

    /// <summary>The text with every well-formed tag removed (inline sprites too), as a label would measure it.</summary>
    public static string StripTags(string text)
    {
        // Text without '<' cannot hold a tag, so the same string is returned with no parse; null
        // becomes an empty string.
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? string.Empty;
        var parser = new RichTextParser();
        var runs = new List<TextRun>();
        parser.Parse(text, runs);
        var sb = new StringBuilder(text.Length);
        // The kind check matters because a sprite run's start and length mark the sprite's name,
        // which would otherwise end up in the output.
        foreach (var run in runs)
            if (run.Kind == TextRunKind.Text) sb.Append(text, run.Start, run.Length);
        return sb.ToString();
    }

    /// <summary>
    /// Tries to read one tag at the bracket. Each refusal comes before the first Flush, so a false
    /// result leaves the runs, the run start and the open tags as they were; keep that order when
    /// adding a tag.
    /// </summary>
    private bool TryTag(string text, int open, List<TextRun> runs, ref int runStart, out int tagEnd)
    {
        tagEnd = open;
        int limit = Math.Min(text.Length, open + MaxTagLength);
        int close = -1;
        for (int j = open + 1; j < limit; j++)
        {
            char c = text[j];
            if (c == '>') { close = j; break; }
            // A second '<' or a line break before the '>' means this bracket opens no tag, so a
            // tag cannot span lines.
            if (c == '<' || c == '\n') return false;
        }
        if (close < 0) return false;
        var body = text.AsSpan(open + 1, close - open - 1).TrimEnd();
        // "a < b > c" is a comparison, not a tag: a tag name follows the bracket at once.
        if (body.IsEmpty || !(char.IsAsciiLetter(body[0]) || (body[0] == '/' && body.Length > 1 && char.IsAsciiLetter(body[1]))))
            return false;

        bool closing = body[0] == '/';
        if (closing)
        {
            var name = body[1..];
            // Flush must run before the depth drops or the stack pops, since it styles the text
            // inside the tag from the current state.
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { if (bold == 0) return false; Flush(runs, open, ref runStart, close + 1); bold--; }
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { if (italic == 0) return false; Flush(runs, open, ref runStart, close + 1); italic--; }
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count == 0) return false; Flush(runs, open, ref runStart, close + 1); colors.RemoveAt(colors.Count - 1); }
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count == 0) return false; Flush(runs, open, ref runStart, close + 1); sizes.RemoveAt(sizes.Count - 1); }
            else return false;
            tagEnd = close + 1;
            return true;
        }

        SplitNameValue(body, out var tagName, out var value, out bool hasValue);
        // A value on b or i, as in <b=1>, matches no branch and leaves the tag as text.
        if (tagName.Equals("b", StringComparison.OrdinalIgnoreCase) && !hasValue) { Flush(runs, open, ref runStart, close + 1); bold++; }
        else if (tagName.Equals("i", StringComparison.OrdinalIgnoreCase) && !hasValue) { Flush(runs, open, ref runStart, close + 1); italic++; }
        else if (tagName.Equals("color", StringComparison.OrdinalIgnoreCase) && hasValue)
        {
            if (!TryParseColor(Unquote(value), out var color)) return false;
            Flush(runs, open, ref runStart, close + 1);
            colors.Add(color);
        }
        else if (tagName.Equals("size", StringComparison.OrdinalIgnoreCase) && hasValue)
        {
            if (!TryParseSize(Unquote(value), out float size)) return false;
            Flush(runs, open, ref runStart, close + 1);
            sizes.Add(size);
        }
        else if (tagName.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // Takes positions in the whole text instead of the split value, because a sprite's
            // name is reported as a place in the source.
            if (!TryParseSprite(text, open + 1, close, out int index, out int nameStart, out int nameLength)) return false;
            Flush(runs, open, ref runStart, close + 1);
            // A sprite takes on the open style, color and size. Given by number, it has that index
            // and an empty name range; given by name, its index is -1.
            runs.Add(new TextRun(TextRunKind.Sprite, nameStart, nameLength, CurrentStyle, colors.Count > 0,
                colors.Count > 0 ? colors[^1] : default, sizes.Count > 0 ? sizes[^1] : 0f, index));
        }
        else return false;

        tagEnd = close + 1;
        return true;
    }

    private FontStyle CurrentStyle => (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    /// <summary>Emits the text between <paramref name="runStart"/> and <paramref name="end"/> with the current style.</summary>
    private void Flush(List<TextRun> runs, int end, ref int runStart, int next)
    {
        // Nothing is emitted between touching tags, so <b><i> adds no empty run.
        if (end > runStart)
        {
            bool hasColor = colors.Count > 0;
            var run = new TextRun(TextRunKind.Text, runStart, end - runStart, CurrentStyle, hasColor,
                hasColor ? colors[^1] : default, sizes.Count > 0 ? sizes[^1] : 0f, -1);
            // Adjacent runs of one style (a tag that changed nothing visible) merge, keeping the list short.
            if (runs.Count > 0 && runs[^1] is var last && last.Kind == TextRunKind.Text && last.Start + last.Length == runStart
                && last with { Start = run.Start, Length = run.Length } == run)
                runs[^1] = last with { Length = last.Length + run.Length };
            else
                runs.Add(run);
        }
        // Moves past the tag even when no text was pending; otherwise the tag's own characters
        // would show up in the next run.
        runStart = next;
    }

    /// <summary>
    /// Cuts at the first '=' or space, whichever comes first. "size=20" gives "size" and "20", and
    /// "color red" also splits into name and value, but "color = red" gives the value "= red",
    /// which is no valid color.
    /// </summary>
    private static void SplitNameValue(ReadOnlySpan<char> body, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value, out bool hasValue)
    {
        int eq = body.IndexOf('=');
        int space = body.IndexOf(' ');
        int cut = eq < 0 ? space : space < 0 ? eq : Math.Min(eq, space);
        if (cut < 0) { name = body; value = default; hasValue = false; return; }
        name = body[..cut].Trim();
        value = eq >= 0 && eq == cut ? body[(eq + 1)..].Trim() : body[cut..].Trim();
        hasValue = true;
    }

    /// <summary>
    /// Removes one pair of matching quotes; a lone or mismatched quote stays in the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>Reads <c>sprite=N</c>, <c>sprite name=x</c> or <c>sprite index=N</c> between the brackets.</summary>
    private static bool TryParseSprite(string text, int bodyStart, int bodyEnd, out int index, out int nameStart, out int nameLength)
    {
        index = -1; nameStart = 0; nameLength = 0;
        var body = text.AsSpan(bodyStart, bodyEnd - bodyStart);
        int offset = body.Length - body.TrimStart().Length;
        body = body.Trim();
        var rest = body["sprite".Length..];
        int restOffset = bodyStart + offset + "sprite".Length;
        // NumberStyles.None accepts digits only, so a sign, inner spaces or a number too large for
        // an int make the tag plain text.
        if (rest.Length > 0 && rest[0] == '=')
            return int.TryParse(Unquote(rest[1..].Trim()), NumberStyles.None, CultureInfo.InvariantCulture, out index);
        if (rest.Length == 0 || rest[0] != ' ') return false;
        var attr = rest.TrimStart();
        restOffset += rest.Length - attr.Length;
        int eq = attr.IndexOf('=');
        if (eq <= 0) return false;
        var key = attr[..eq].Trim();
        var raw = attr[(eq + 1)..];
        // Tracks where the trimmed value begins in the full text. For <sprite name="ok"> at
        // position 0 this is 13, the opening quote.
        int valueOffset = restOffset + eq + 1 + (raw.Length - raw.TrimStart().Length);
        raw = raw.Trim();
        var value = Unquote(raw);
        if (value.IsEmpty || value.IndexOfAny(' ', '"', '\'') >= 0) return false;
        if (key.Equals("index", StringComparison.OrdinalIgnoreCase))
            return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out index);
        if (!key.Equals("name", StringComparison.OrdinalIgnoreCase)) return false;
        // A length that differs from the raw value means quotes were removed, so the name starts
        // one further on: 14 in that example.
        nameStart = valueOffset + (value.Length == raw.Length ? 0 : 1);
        nameLength = value.Length;
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out float size)
    {
        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        // Zero must be refused because a run uses size 0 to say that no size tag is open. The
        // comparison also drops NaN, and the last check infinity.
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && float.IsFinite(size);
    }

    /// <summary>Parses <c>#rgb</c>, <c>#rrggbb</c>, <c>#rrggbbaa</c> or a basic colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.IsEmpty) return false;
        if (value[0] != '#') return TryNamedColor(value, out color);
        var hex = value[1..];
        // Eight hex digits just fill a uint, so the parse below cannot overflow; other lengths,
        // such as four digits, are refused.
        if (hex.Length is not (3 or 6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        float r, g, b, a = 1f;
        if (hex.Length == 3)
        {
            // Each digit is a whole channel, so it is divided by 15 to reach 1 at F: #f80 gives 1,
            // 0.533 and 0.
            r = ((v >> 8) & 0xF) / 15f; g = ((v >> 4) & 0xF) / 15f; b = (v & 0xF) / 15f;
        }
        else if (hex.Length == 6)
        {
            r = ((v >> 16) & 0xFF) / 255f; g = ((v >> 8) & 0xFF) / 255f; b = (v & 0xFF) / 255f;
        }
        else
        {
            r = ((v >> 24) & 0xFF) / 255f; g = ((v >> 16) & 0xFF) / 255f; b = ((v >> 8) & 0xFF) / 255f; a = (v & 0xFF) / 255f;
        }
        color = new Color(r, g, b, a);
        return true;
    }

    /// <summary>
    /// Compares the span without regard to case and without making a string; an unknown name
    /// returns false, which leaves the color tag visible as text.
    /// </summary>
    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        (float r, float g, float b)? rgb = name switch
        {
            _ when name.Equals("white", StringComparison.OrdinalIgnoreCase) => (1f, 1f, 1f),
            _ when name.Equals("black", StringComparison.OrdinalIgnoreCase) => (0f, 0f, 0f),
            _ when name.Equals("red", StringComparison.OrdinalIgnoreCase) => (1f, 0f, 0f),
            _ when name.Equals("green", StringComparison.OrdinalIgnoreCase) => (0f, 1f, 0f),
            _ when name.Equals("blue", StringComparison.OrdinalIgnoreCase) => (0f, 0f, 1f),
            _ when name.Equals("yellow", StringComparison.OrdinalIgnoreCase) => (1f, 0.92f, 0.016f),
            _ when name.Equals("orange", StringComparison.OrdinalIgnoreCase) => (1f, 0.5f, 0f),
            _ when name.Equals("grey", StringComparison.OrdinalIgnoreCase) || name.Equals("gray", StringComparison.OrdinalIgnoreCase) => (0.5f, 0.5f, 0.5f),
            _ => null,
        };
        color = rgb is { } c ? new Color(c.r, c.g, c.b, 1f) : default;
        return rgb is not null;
    }
}
