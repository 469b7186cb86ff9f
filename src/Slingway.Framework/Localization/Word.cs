namespace Slingway.Framework.Localization;

/// <summary>One word of a laid-out text, measured in font advance units.</summary>
public sealed class Word
{
    /// <summary>The shared line-break marker.</summary>
    public static readonly Word NewLine = new() { isNewLine = true };

    public string rawLogicalString = string.Empty;
    public bool isNonWhitespace;
    public int advance;
    public bool isNewLine;
    public int maxHeight;
    public bool appendSpace;

    public override string ToString() => isNewLine ? "\\n" : rawLogicalString;
}
