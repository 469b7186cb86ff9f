/*
 * Converts label text between letter cases and detects right-to-left characters. ToCase picks the
 * conversion from a TextCaseFormat, and the GetNonWrappedVisualStringFromBdiString overloads pass
 * straight to it. The right-to-left test goes from a whole string through IsCharacterRAndAlCat,
 * which reads one code point, to IsRightToLeft, a binary search over RightToLeftRanges. That table
 * must stay sorted, in pairs and without overlaps, or the search misses characters.
 */
using System.Globalization;
using System.Text;

namespace Slingway.Framework.Localization;

/// <summary>Letter-case conversion and the right-to-left character test used by labels.</summary>
public static class TextUtility
{
    // Code point ranges whose bidirectional class is R or AL (Unicode 15.0, unassigned code points of
    // right-to-left blocks included as the standard assigns them), as inclusive start/end pairs.
    private static readonly int[] RightToLeftRanges =
    [
        0x05BE, 0x05BE, 0x05C0, 0x05C0, 0x05C3, 0x05C3, 0x05C6, 0x05C6, 0x05D0, 0x05EA, 0x05EF, 0x05F4,
        0x0608, 0x0608, 0x060B, 0x060B, 0x060D, 0x060D, 0x061B, 0x064A, 0x066D, 0x066F, 0x0671, 0x06D5,
        0x06E5, 0x06E6, 0x06EE, 0x06EF, 0x06FA, 0x070D, 0x070F, 0x0710, 0x0712, 0x072F, 0x074D, 0x07A5,
        0x07B1, 0x07B1, 0x07C0, 0x07EA, 0x07F4, 0x07F5, 0x07FA, 0x07FA, 0x07FE, 0x0815, 0x081A, 0x081A,
        0x0824, 0x0824, 0x0828, 0x0828, 0x0830, 0x083E, 0x0840, 0x0858, 0x085E, 0x085E, 0x0860, 0x086A,
        0x0870, 0x088E, 0x08A0, 0x08C9, 0x200F, 0x200F, 0xFB1D, 0xFB1D, 0xFB1F, 0xFB28, 0xFB2A, 0xFB36,
        0xFB38, 0xFB3C, 0xFB3E, 0xFB3E, 0xFB40, 0xFB41, 0xFB43, 0xFB44, 0xFB46, 0xFBC2, 0xFBD3, 0xFD3D,
        0xFD50, 0xFD8F, 0xFD92, 0xFDC7, 0xFDF0, 0xFDFC, 0xFE70, 0xFE74, 0xFE76, 0xFEFC, 0x10800, 0x10805,
        0x10808, 0x10808, 0x1080A, 0x10835, 0x10837, 0x10838, 0x1083C, 0x1083C, 0x1083F, 0x10855, 0x10857, 0x1089E,
        0x108A7, 0x108AF, 0x108E0, 0x108F2, 0x108F4, 0x108F5, 0x108FB, 0x1091B, 0x10920, 0x10939, 0x1093F, 0x1093F,
        0x10980, 0x109B7, 0x109BC, 0x109CF, 0x109D2, 0x10A00, 0x10A10, 0x10A13, 0x10A15, 0x10A17, 0x10A19, 0x10A35,
        0x10A40, 0x10A48, 0x10A50, 0x10A58, 0x10A60, 0x10A9F, 0x10AC0, 0x10AE4, 0x10AEB, 0x10AF6, 0x10B00, 0x10B35,
        0x10B40, 0x10B55, 0x10B58, 0x10B72, 0x10B78, 0x10B91, 0x10B99, 0x10B9C, 0x10BA9, 0x10BAF, 0x10C00, 0x10C48,
        0x10C80, 0x10CB2, 0x10CC0, 0x10CF2, 0x10CFA, 0x10D23, 0x10E80, 0x10EA9, 0x10EAD, 0x10EAD, 0x10EB0, 0x10EB1,
        0x10F00, 0x10F27, 0x10F30, 0x10F45, 0x10F51, 0x10F59, 0x10F70, 0x10F81, 0x10F86, 0x10F89, 0x10FB0, 0x10FCB,
        0x10FE0, 0x10FF6, 0x1E800, 0x1E8C4, 0x1E8C7, 0x1E8CF, 0x1E900, 0x1E943, 0x1E94B, 0x1E94B, 0x1E950, 0x1E959,
        0x1E95E, 0x1E95F, 0x1EC71, 0x1ECB4, 0x1ED01, 0x1ED3D, 0x1EE00, 0x1EE03, 0x1EE05, 0x1EE1F, 0x1EE21, 0x1EE22,
        0x1EE24, 0x1EE24, 0x1EE27, 0x1EE27, 0x1EE29, 0x1EE32, 0x1EE34, 0x1EE37, 0x1EE39, 0x1EE39, 0x1EE3B, 0x1EE3B,
        0x1EE42, 0x1EE42, 0x1EE47, 0x1EE47, 0x1EE49, 0x1EE49, 0x1EE4B, 0x1EE4B, 0x1EE4D, 0x1EE4F, 0x1EE51, 0x1EE52,
        0x1EE54, 0x1EE54, 0x1EE57, 0x1EE57, 0x1EE59, 0x1EE59, 0x1EE5B, 0x1EE5B, 0x1EE5D, 0x1EE5D, 0x1EE5F, 0x1EE5F,
        0x1EE61, 0x1EE62, 0x1EE64, 0x1EE64, 0x1EE67, 0x1EE6A, 0x1EE6C, 0x1EE72, 0x1EE74, 0x1EE77, 0x1EE79, 0x1EE7C,
        0x1EE7E, 0x1EE7E, 0x1EE80, 0x1EE89, 0x1EE8B, 0x1EE9B, 0x1EEA1, 0x1EEA3, 0x1EEA5, 0x1EEA9, 0x1EEAB, 0x1EEBB,
    ];

    public static string ToCase(string text, TextCaseFormat format) => ToCase(text, format, CultureInfo.CurrentCulture);

    /// <summary>
    /// Sentence case also trims the ends of the text, which the other formats keep. A value outside
    /// the enum throws instead of falling back to Raw.
    /// </summary>
    public static string ToCase(string text, TextCaseFormat format, CultureInfo culture) => format switch
    {
        TextCaseFormat.Raw => text,
        TextCaseFormat.UpperCase => text.ToUpper(culture),
        TextCaseFormat.LowerCase => text.ToLower(culture),
        TextCaseFormat.SentenceCase => ToSentenceCase(text, ".", culture),
        TextCaseFormat.TitleCase => ToTitleCase(text, culture),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unsupported TextCaseFormat"),
    };

    public static string ToTitleCase(string text) => ToTitleCase(text, CultureInfo.CurrentCulture);

    /// <summary>
    /// Lower-casing comes first because TextInfo.ToTitleCase leaves words wholly in capitals alone:
    /// "PLAY GAME" turns into "Play Game" only by way of "play game".
    /// </summary>
    public static string ToTitleCase(string text, CultureInfo culture) =>
        CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text.ToLower(culture));

    public static string ToSentenceCase(string text) => ToSentenceCase(text, ".", CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string text, CultureInfo culture) => ToSentenceCase(text, ".", culture);

    public static string ToSentenceCase(string text, string delimiter) => ToSentenceCase(text, delimiter, CultureInfo.CurrentCulture);

    /// <summary>Upper-cases the first letter of every sentence and lower-cases the rest.</summary>
    public static string ToSentenceCase(string text, string delimiter, CultureInfo culture)
    {
        // With "." as delimiter, " hELLO wORLD. bYE. " splits into "hELLO wORLD", " bYE" and an
        // empty piece, and comes back as "Hello world. Bye." Only the delimiter ends a sentence,
        // so "really? YES" becomes "Really? yes".
        string[] pieces = text.Trim().Split(delimiter);
        var piece = new StringBuilder();
        for (int i = 0; i < pieces.Length; i++)
        {
            string source = pieces[i];
            // Empty pieces come from leading, trailing or doubled delimiters and stay as they are,
            // so "wait...go" keeps its three dots.
            if (source.Length == 0) continue;
            int start = 0;
            while (start < source.Length && char.IsWhiteSpace(source[start])) start++;
            piece.Clear();
            piece.Append(source, 0, start);
            // False for a piece of nothing but white space: it has no letter to raise, and
            // Substring would run past its end.
            if (start < source.Length)
            {
                piece.Append(source.Substring(start, 1).ToUpper(culture));
                piece.Append(source[(start + 1)..].ToLower(culture));
            }
            pieces[i] = piece.ToString();
        }
        // The empty piece after a trailing delimiter makes the join end with it again.
        return string.Join(delimiter, pieces);
    }

    /// <summary>Whether any code point of the text has bidirectional class R or AL.</summary>
    public static bool IsAnyCharacterRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            for (int i = 0; i < text.Length; i++)
            {
                if (IsCharacterRAndAlCat(text, i)) return true;
                // The pair was already tested as one code point, so its low half is skipped. A
                // lone surrogate is tested by itself and counts as not right-to-left, since no
                // range covers 0xD800 to 0xDFFF.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            }
            return false;
        }
        catch (Exception e)
        {
            var hex = new StringBuilder();
            foreach (char c in text)
            {
                if (hex.Length > 0) hex.Append(' ');
                hex.Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            throw new InvalidOperationException("Exception in Right-To-Left text validation.\nOriginal string:\n" + text +
                                                "\nHex string dump:\n" + hex + "\nInner exception:\n" + e.Message, e);
        }
    }

    /// <summary>Whether the code point at <paramref name="position"/> (a surrogate pair read as one) is R or AL.</summary>
    public static bool IsCharacterRAndAlCat(string text, int position)
    {
        // The cast turns a negative position into a huge number, so one comparison rejects both
        // ends: -1 becomes 4294967295.
        if ((uint)position >= (uint)text.Length) return false;
        int codePoint = text[position];
        // The position must be the first half of a pair for the pair to be read; from the second
        // half, only that half is tested and the result is false.
        if (char.IsHighSurrogate(text[position]) && position + 1 < text.Length && char.IsLowSurrogate(text[position + 1]))
            codePoint = char.ConvertToUtf32(text[position], text[position + 1]);
        return IsRightToLeft(codePoint);
    }

    /// <summary>Whether a code point has bidirectional class R or AL.</summary>
    public static bool IsRightToLeft(int codePoint)
    {
        // 0x05BE starts the first range, so plain Latin text skips the search. Lower this bound if
        // an earlier range is added.
        if (codePoint < 0x05BE) return false;
        // low and high count pairs, not array slots: pair mid starts at slot mid * 2 and ends in
        // the next one. For example, 0x05D5 is found in pair 4, slots 8 and 9, which hold 0x05D0
        // and 0x05EA.
        int low = 0, high = RightToLeftRanges.Length / 2 - 1;
        while (low <= high)
        {
            int mid = (low + high) >> 1;
            if (codePoint < RightToLeftRanges[mid * 2]) high = mid - 1;
            else if (codePoint > RightToLeftRanges[mid * 2 + 1]) low = mid + 1;
            else return true;
        }
        // Reached when the code point lies in a gap between ranges, such as 0x05BF, or above the
        // last end, 0x1EEBB.
        return false;
    }

    /// <summary>
    /// The rightToLeft argument does not affect the result, so the characters come back in their
    /// stored order.
    /// </summary>
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat) =>
        ToCase(text, caseFormat);

    /// <summary>Applies only the case format: wrapping and reordering happen in the label layout.</summary>
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat,
                                                                CultureInfo culture) =>
        ToCase(text, caseFormat, culture);
}
