using System.Buffers;
using System.Runtime.InteropServices;
using Slingway.Engine.Diagnostics;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Localization;

/// <summary>
/// Logical-to-visual conversion for display: the right-to-left mark rule, Arabic contextual shaping with
/// lam-alef ligatures, then the Unicode bidirectional algorithm, all through the system's ICU.
/// One instance keeps its ICU paragraph object and scratch buffers, so it is used by one thread at a time.
/// </summary>
public sealed unsafe class BidiText : IDisposable
{
    public const char RightToLeftMark = '\u200F';

    /// <summary>Paragraph level taken from the first strong character, left to right when there is none.</summary>
    public const byte DefaultLeftToRight = 0xFE;

    // Marks stay after their base letter in right-to-left runs: the drawer lays glyphs out left to right and puts a
    // mark over the glyph before it.
    private const ushort DisplayOptions = IcuNative.KeepBaseCombining | IcuNative.DoMirroring | IcuNative.RemoveBidiControls;

    private const string FailureLogged = "BidiText: reordering failed";
    private const string ShapingFailureLogged = "BidiText: shaping failed";

    // Mandatory line breaks, and the information separators U+001C to U+001E, which the bidirectional
    // algorithm also takes as paragraph ends.
    private static readonly SearchValues<char> LineEnds = SearchValues.Create("\n\v\f\r\u001C\u001D\u001E\u0085\u2028\u2029");

    private readonly ParagraphHandle bidi = new();
    private readonly ParagraphHandle line = new();
    private char[] logical = new char[256];
    private char[] visual = new char[256];

    /// <summary>
    /// The visual form of <paramref name="text"/>: a leading R or AL character puts U+200F in front, Arabic
    /// letters take their presentation forms, and the line is reordered by the bidirectional algorithm with
    /// mirrored brackets. Text with no character at or above U+0590 has nothing to reorder and comes back as is.
    /// </summary>
    public string Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        if (!NeedsBidi(text)) return text;
        if (bidi.IsInvalid) return Failed(text, IcuNative.LoadError ?? "no paragraph object");

        int length = Prepare(text);
        if (visual.Length < length) visual = new char[Math.Max(length, visual.Length * 2)];
        // Every mandatory line break ends a line that is reordered on its own, and lines stay top to bottom.
        // ICU's option for that gives paragraph separators level 0, so paragraphs (ended by LF, CR, NEL, PS)
        // never trade places; LS, VT and FF end a line inside a paragraph, which keeps the paragraph's direction.
        // Single lines go without the option (the conformance files check those).
        bool lines = logical.AsSpan(0, length).ContainsAny(LineEnds);
        int written;
        fixed (char* paragraph = logical)
        {
            int error = IcuNative.BidiSetPara(bidi.Value, paragraph, length, DefaultLeftToRight, lines);
            if (error > 0) return Failed(text, "ubidi_setPara failed with ICU error " + error);
            if (!lines) written = IcuNative.BidiWriteReordered(bidi.Value, visual, DisplayOptions);
            else
            {
                (written, string? reason) = WriteLines(length);
                if (reason != null) return Failed(text, reason);
            }
        }
        return written < 0 ? Failed(text, "ubidi_writeReordered failed with ICU error " + (-written)) : new string(visual, 0, written);
    }

    /// <summary>Writes each line of the paragraph object's text in visual order, its break after it.</summary>
    private (int Written, string? Failure) WriteLines(int length)
    {
        int written = 0;
        for (int start = 0; start < length;)
        {
            int next = logical.AsSpan(start, length - start).IndexOfAny(LineEnds);
            int end = next < 0 ? length : start + next;
            if (end > start)
            {
                int error = IcuNative.BidiSetLine(bidi.Value, start, end, line.Value);
                if (error > 0) return (0, "ubidi_setLine failed with ICU error " + error);
                int count = IcuNative.BidiWriteReordered(line.Value, visual.AsSpan(written), DisplayOptions);
                if (count < 0) return (0, "ubidi_writeReordered failed with ICU error " + (-count));
                written += count;
            }
            if (end < length) visual[written++] = logical[end];
            start = end + 1;
        }
        return (written, null);
    }

    /// <summary>The logical text handed to the reordering: the mark prefix applied and letters shaped.</summary>
    internal string PrepareLogical(string text) => new(logical, 0, Prepare(text));

    /// <summary>
    /// Resolved embedding levels and the visual order (logical index per visual position) of a paragraph,
    /// as the bidirectional algorithm gives them; <paramref name="paragraphLevel"/> is 0, 1 or
    /// <see cref="DefaultLeftToRight"/>. The same ICU object and options as <see cref="Apply"/>.
    /// </summary>
    internal (byte[] Levels, int[] VisualMap, byte ParagraphLevel) Resolve(string paragraph, byte paragraphLevel)
    {
        fixed (char* text = paragraph)
        {
            int error = IcuNative.BidiSetPara(bidi.Value, text, paragraph.Length, paragraphLevel, orderParagraphsLtr: false);
            if (error > 0) throw new InvalidOperationException("ubidi_setPara failed with ICU error " + error);
            return (IcuNative.BidiGetLevels(bidi.Value, paragraph.Length), IcuNative.BidiGetVisualMap(bidi.Value, paragraph.Length),
                    IcuNative.BidiGetParaLevel(bidi.Value));
        }
    }

    public void Dispose()
    {
        line.Dispose();
        bidi.Dispose();
    }

    private static string Failed(string text, string reason)
    {
        if (Once.First(FailureLogged))
        {
            Log.Error("Right-to-left text cannot be reordered (" + reason + "); it is shown in logical order.");
        }
        return text;
    }

    /// <summary>The ICU paragraph object, closed when the owner is disposed or collected.</summary>
    private sealed class ParagraphHandle : SafeHandle
    {
        public ParagraphHandle() : base(IntPtr.Zero, ownsHandle: true)
        {
            if (IcuNative.HasBidi) SetHandle(IcuNative.BidiOpen());
        }

        public IntPtr Value => handle;

        public override bool IsInvalid => handle == IntPtr.Zero;

        protected override bool ReleaseHandle()
        {
            IcuNative.BidiClose(handle);
            return true;
        }
    }

    // Below U+0590 there is nothing right to left, no Arabic digit and no explicit direction control.
    private static bool NeedsBidi(string text) => text.AsSpan().ContainsAnyExceptInRange('\0', '\u058F');

    private static bool HasArabic(ReadOnlySpan<char> text) => text.ContainsAnyInRange('\u0600', '\u08FF');

    /// <summary>Writes the mark-prefixed, shaped text into <see cref="logical"/> and answers its length.</summary>
    private int Prepare(string text)
    {
        bool prefix = TextUtility.IsCharacterRAndAlCat(text, 0);
        int offset = prefix ? 1 : 0;
        int length = text.Length + offset;
        if (logical.Length < length) logical = new char[Math.Max(length, logical.Length * 2)];
        if (prefix) logical[0] = RightToLeftMark;
        // The mark never joins, so the text is shaped straight into place after it.
        if (HasArabic(text) && Shape(text, offset) is int shaped and >= 0) return offset + shaped;
        text.AsSpan().CopyTo(logical.AsSpan(offset));
        return length;
    }

    /// <summary>
    /// Turns the harakat back into combining marks. The shaper writes each mark as a spacing presentation form
    /// (U+FE70 to U+FE7F, isolated or on a tatweel), which would take its own place on the line instead of sitting
    /// on its letter; the combining mark draws with no advance over the letter before it and leaves that letter's
    /// shaped form alone. U+FE73, a tail fragment, and the unassigned U+FE75 are left as they are.
    /// </summary>
    private static void RestoreCombiningMarks(Span<char> shaped)
    {
        for (int i = 0; i < shaped.Length; i++)
        {
            char c = shaped[i];
            if (c is < '\uFE70' or > '\uFE7F' or '\uFE73' or '\uFE75') continue;
            // Pairs from U+FE76 on (fatha to sukun), singles before (fathatan with its tatweel form, dammatan, kasratan).
            shaped[i] = c switch
            {
                '\uFE70' or '\uFE71' => '\u064B',
                '\uFE72' => '\u064C',
                '\uFE74' => '\u064D',
                _ => (char)('\u064E' + (c - '\uFE76') / 2),
            };
        }
    }

    /// <summary>Shapes <paramref name="text"/> into <see cref="logical"/> at <paramref name="offset"/>; -1 when shaping failed.</summary>
    private int Shape(string text, int offset)
    {
        const uint options = IcuNative.ShapeLettersShape | IcuNative.ShapeLengthGrowShrink | IcuNative.ShapeTextDirectionLogical;
        int shapedLength = IcuNative.ShapeArabic(text, logical.AsSpan(offset), options);
        if (shapedLength == -IcuNative.BufferOverflowError)
        {
            // Shaping only merges lam-alef pairs, so growth would be a surprise; retry once with room to spare.
            logical = new char[(text.Length + offset) * 2];
            if (offset > 0) logical[0] = RightToLeftMark;
            shapedLength = IcuNative.ShapeArabic(text, logical.AsSpan(offset), options);
        }
        if (shapedLength >= 0)
        {
            RestoreCombiningMarks(logical.AsSpan(offset, shapedLength));
            return shapedLength;
        }
        if (Once.First(ShapingFailureLogged))
        {
            Log.Error(IcuNative.HasShaping
                ? "Arabic shaping failed with ICU error " + (-shapedLength) + "; Arabic text is shown with unjoined letters."
                : "Arabic shaping is unavailable (" + IcuNative.LoadError + "); Arabic text is shown with unjoined letters.");
        }
        return -1;
    }
}
