namespace Slingway.Framework.Utility;

/// <summary>Malformed configuration text; the message names the source and the position.</summary>
public sealed class ConfigurationFormatException : Exception
{
    public ConfigurationFormatException(string source, long? line, long? position, string reason, Exception? inner = null)
        : base(Describe(source, line, position, reason), inner)
    {
        Source = source;
        Line = line;
        Position = position;
        Reason = reason;
    }

    /// <summary>The file or other origin of the text.</summary>
    public new string Source { get; }

    /// <summary>1-based line, when known.</summary>
    public long? Line { get; }

    /// <summary>1-based position in the line, when known.</summary>
    public long? Position { get; }

    public string Reason { get; }

    /// <summary>Turns a System.Text.Json failure into one that names the source and a 1-based position.</summary>
    public static ConfigurationFormatException From(string source, System.Text.Json.JsonException e)
    {
        long? line = e.LineNumber + 1;
        long? position = e.BytePositionInLine + 1;
        string reason = e.Message;
        // The reader appends its own 0-based location; ours replaces it.
        int at = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at > 0)
            reason = reason[..at].TrimEnd();
        return new ConfigurationFormatException(source, line, position, reason, e);
    }

    private static string Describe(string source, long? line, long? position, string reason) =>
        line is null
            ? $"Malformed configuration in '{source}': {reason}"
            : $"Malformed configuration in '{source}' at line {line}, position {position}: {reason}";
}
