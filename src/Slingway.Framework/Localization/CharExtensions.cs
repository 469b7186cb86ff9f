namespace Slingway.Framework.Localization;

internal static class CharExtensions
{
    extension(char)
    {
        /// <summary>The code point at <paramref name="index"/>; a surrogate pair is read as one and the index moves past it.</summary>
        public static int ConvertToUtf32OrUnit(string text, ref int index)
        {
            char c = text[index];
            if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
                return char.ConvertToUtf32(c, text[++index]);
            return c;
        }
    }
}
