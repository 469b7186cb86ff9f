namespace Slingway.Framework.Localization;

/// <summary>A laid-out text: its words with line breaks, the number of lines and the longest line and word.</summary>
public sealed class Paragraph
{
    public readonly List<Word> words = [];
    public int lines;
    public int longestLineLength;
    public int longestWordLength;

    public void Clear()
    {
        words.Clear();
        lines = 0;
        longestLineLength = 0;
        longestWordLength = 0;
    }
}
