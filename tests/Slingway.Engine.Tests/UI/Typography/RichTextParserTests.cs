/*
 * Checks which tags the rich text parser accepts and how it splits text into styled runs. Describe
 * parses a string and writes the runs in a compact notation, so a whole result can be compared as
 * one string. The theories cover accepted tags, rejected ones that must stay visible, and inline
 * sprites. StripTags is tested directly, because it returns text without runs.
 */
using System.Globalization;
using System.Text;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI.Typography;

public class RichTextParserTests
{
    /// <summary>Runs written as style letters, then colour and size, then the text: <c>B#ff0000@20"x"</c>, sprites as <c>[0]</c> or <c>[name]</c>.</summary>
    private static string Describe(string text, bool richText = true)
    {
        var runs = new List<TextRun>();
        new RichTextParser().Parse(text, runs, richText);
        var sb = new StringBuilder();
        // Runs refer to the source by Start and Length, so the text below is cut from the original
        // string. A tag wrongly kept or dropped therefore shows up in the result.
        foreach (var r in runs)
        {
            if (sb.Length > 0) sb.Append(' ');
            if ((r.Style & FontStyle.Bold) != 0) sb.Append('B');
            if ((r.Style & FontStyle.Italic) != 0) sb.Append('I');
            // Channels are floats from 0 to 1, and rounding after multiplying by 255 restores the
            // written byte: 1 becomes ff.
            if (r.HasColor)
                sb.Append('#').Append(((int)MathF.Round(r.Color.R * 255)).ToString("x2"))
                  .Append(((int)MathF.Round(r.Color.G * 255)).ToString("x2")).Append(((int)MathF.Round(r.Color.B * 255)).ToString("x2"));
            if (r.HasSize) sb.Append('@').Append(r.Size.ToString(CultureInfo.InvariantCulture));
            // A sprite given by name has a Length that spans the name in the source; one given by
            // number has Length 0 and uses SpriteIndex.
            if (r.Kind == TextRunKind.Sprite)
                sb.Append('[').Append(r.Length > 0 ? text.Substring(r.Start, r.Length) : r.SpriteIndex.ToString(CultureInfo.InvariantCulture)).Append(']');
            else
                sb.Append('"').Append(text, r.Start, r.Length).Append('"');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closing tags need not follow the nesting order: in the fourth case the italic ends while the
    /// bold goes on. Repeated tags nest, so after two openings the first closing tag still leaves
    /// "y" bold, and a closed colour returns to the one around it.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a<b>b</b>c", "\"a\" B\"b\" \"c\"")]
    [InlineData("<b>x<i>y</i>z</b>", "B\"x\" BI\"y\" B\"z\"")]
    [InlineData("<i><b>x</i>y</b>", "BI\"x\" B\"y\"")]
    [InlineData("<b><b>x</b>y</b>z", "B\"x\" B\"y\" \"z\"")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r</color>", "#ff0000\"r\" #00ff00\"g\" #ff0000\"r\"")]
    [InlineData("<color=\"#0000FF\">q</color>", "#0000ff\"q\"")]
    [InlineData("<color=red>x</color><color=#fff>y</color>", "#ff0000\"x\" #ffffff\"y\"")]
    [InlineData("<size=20>big</size>small", "@20\"big\" \"small\"")]
    [InlineData("<B>caps</B>", "B\"caps\"")]
    [InlineData("<b>unclosed", "B\"unclosed\"")]
    public void Parse_WellFormedTags_GiveStyledRuns(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// A rejected tag keeps its exact characters and merges with its neighbours into one run. This
    /// also holds for a closing tag with nothing to close, as in the last case, where the bold
    /// around it still works.
    /// </summary>
    [Theory]
    [InlineData("a<b", "\"a<b\"")]
    [InlineData("x</b>y", "\"x</b>y\"")]
    [InlineData("<color=#zz0000>t</color>", "\"<color=#zz0000>t</color>\"")]
    [InlineData("<color=#12345>t", "\"<color=#12345>t\"")]
    [InlineData("<foo>bar</foo>", "\"<foo>bar</foo>\"")]
    [InlineData("a < b > c", "\"a < b > c\"")]
    [InlineData("<size=-3>x</size>", "\"<size=-3>x</size>\"")]
    [InlineData("<size=abc>x", "\"<size=abc>x\"")]
    [InlineData("<sprite=abc>", "\"<sprite=abc>\"")]
    [InlineData("<b=1>x", "\"<b=1>x\"")]
    [InlineData("<>x", "\"<>x\"")]
    [InlineData("<b>x</i></b>", "B\"x</i>\"")]
    public void Parse_MalformedTags_AreShownAsText(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// Sprites take on the surrounding style, as in B[1]. An empty name is rejected and stays as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("x <sprite=0>", "\"x \" [0]")]
    [InlineData("<sprite=12>y", "[12] \"y\"")]
    [InlineData("<sprite name=coin>", "[coin]")]
    [InlineData("<sprite name=\"coin\"> 5", "[coin] \" 5\"")]
    [InlineData("<sprite index=3>", "[3]")]
    [InlineData("<b><sprite=1></b>", "B[1]")]
    [InlineData("<sprite name=>", "\"<sprite name=>\"")]
    public void Parse_InlineSprites_ByIndexAndByName(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Parse_WithRichTextOff_KeepsTagsAsText() =>
        Assert.Equal("\"<b>x</b>\"", Describe("<b>x</b>", richText: false));

    /// <summary>
    /// Sprite tags vanish without a replacement, so the spaces on both sides remain and the first
    /// result has two.
    /// </summary>
    [Theory]
    [InlineData("x <sprite=0> <b>5</b>", "x  5")]
    [InlineData("<color=#ff0000>a</color> < b", "a < b")]
    public void StripTags_RemovesOnlyRecognisedTags(string text, string expected) =>
        Assert.Equal(expected, RichTextParser.StripTags(text));
}
