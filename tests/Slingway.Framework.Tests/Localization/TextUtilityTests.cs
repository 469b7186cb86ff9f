/*
 * Checks the right-to-left tests and the case conversion of TextUtility. IsRightToLeft is compared
 * with ICU over the whole code point range, while the string methods are tried on chosen cases
 * such as surrogate pairs, neutral characters and a position past the end. Case results are
 * compared under explicit cultures, since letter case can depend on them.
 */
using System.Globalization;
using Icu;
using Slingway.Framework.Localization;

namespace Slingway.Framework.Tests.Localization;

public class TextUtilityTests
{
    [Fact]
    public void RightToLeftTable_MatchesIcuForEveryAssignedCodePoint()
    {
        var mismatches = new List<string>();
        for (int cp = 0; cp <= 0x10FFFF; cp++)
        {
            // Surrogates are halves of UTF-16 pairs and not characters of their own.
            if (cp is >= 0xD800 and <= 0xDFFF) continue;
            // ICU gives some unassigned code points a right-to-left default by block, so they are
            // left out of the comparison.
            if (Character.GetCharType(cp) == Character.UCharCategory.UNASSIGNED) continue;
            var direction = Character.CharDirection(cp);
            bool icu = direction is Character.UCharDirection.RIGHT_TO_LEFT or Character.UCharDirection.RIGHT_TO_LEFT_ARABIC;
            // Capped at ten entries to keep the failure message readable; a single mismatch
            // already fails the test.
            if (icu != TextUtility.IsRightToLeft(cp) && mismatches.Count < 10) mismatches.Add($"U+{cp:X4} {direction}");
        }
        Assert.Empty(mismatches);
    }

    /// <summary>
    /// Only the strong classes R and AL count. A position past the end gives false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, false)]
    [InlineData("a\u05D0", 1, true)]
    [InlineData("\u0627", 0, true)]
    [InlineData("\u200F", 0, true)]
    [InlineData("\uD802\uDD00", 0, true)]    // U+10900 Phoenician, a surrogate pair read as one code point
    [InlineData("\uD83D\uDE00", 0, false)]   // an emoji pair is neutral
    [InlineData("1", 0, false)]
    [InlineData("\u0660", 0, false)]         // Arabic-Indic digits are AN, not AL
    [InlineData("a", 5, false)]
    public void IsCharacterRAndAlCat(string text, int position, bool expected) =>
        Assert.Equal(expected, TextUtility.IsCharacterRAndAlCat(text, position));

    [Theory]
    [InlineData("Hello", false)]
    [InlineData("Hello \u05E9\u05DC\u05D5\u05DD", true)]
    [InlineData("x\uD802\uDD00", true)]
    [InlineData("", false)]
    public void IsAnyCharacterRightToLeft(string text, bool expected) =>
        Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));

    /// <summary>
    /// Sentence case lowers the other letters, puts a capital after each full stop and, as the
    /// second row shows, trims the outer spaces.
    /// </summary>
    [Theory]
    [InlineData("hello WORLD. second ONE.", TextCaseFormat.SentenceCase, "Hello world. Second one.")]
    [InlineData("  hello. world  ", TextCaseFormat.SentenceCase, "Hello. World")]
    [InlineData("hello world", TextCaseFormat.TitleCase, "Hello World")]
    [InlineData("MiXeD", TextCaseFormat.Raw, "MiXeD")]
    [InlineData("größer", TextCaseFormat.UpperCase, "GRÖßER")]   // per character: ß has no single upper form
    [InlineData("ПРИВЕТ", TextCaseFormat.LowerCase, "привет")]
    public void ToCase(string text, TextCaseFormat format, string expected)
        => Assert.Equal(expected, TextUtility.ToCase(text, format, CultureInfo.InvariantCulture));

    [Fact]
    public void ToCase_UnknownFormat_Throws()
    {
        // A C# enum accepts any number of its underlying type through a cast, so ToCase has to
        // reject unknown values itself.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("a", (TextCaseFormat)9));
        Assert.Contains("Unsupported TextCaseFormat", e.Message);
    }

    [Fact]
    public void ToCase_UsesTheCultureForUpperCase()
    {
        // Turkish maps i to the dotted capital İ, where the invariant culture would give ISTANBUL.
        Assert.Equal("İSTANBUL", TextUtility.ToCase("istanbul", TextCaseFormat.UpperCase, new CultureInfo("tr-TR")));
    }
}
