/*
 * Loads a scene in two passes over the same bytes. Read first lets the serializer build the
 * SceneData, which also proves the JSON well formed; then FirstProblem goes through the raw tokens
 * again, because the built objects no longer know their position in the file. Walk gathers each
 * problem with its byte offset, and the earliest one is turned into a line number. Any problem
 * makes Read return null, so a caller gets either a scene or a reason.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Slingway.Engine.Resources;

namespace Slingway.Engine.Scenes;

/// <summary>
/// Reads a scene data file and checks it before anything of it is built: a scene that cannot be read whole, or whose
/// objects name components that do not exist, is refused with the file, the line and the cause. Half a level is
/// worse than none: its controllers would start on missing parts.
/// </summary>
internal static partial class SceneFile
{
    /// <summary>
    /// Utf8JsonReader throws on comments and trailing commas by default, and an exception from the
    /// second walk would not be turned into a problem.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SceneData? Read(ResourceStore store, string resourcePath, out ContentProblem? problem)
    {
        problem = null;
        var file = store.FindFile(resourcePath, ".json");
        if (file is null)
        {
            problem = new ContentProblem(Path.Combine(store.ContentRoot, resourcePath + ".json"), 0, "the file is missing");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = new ContentProblem(file, 0, "the file cannot be read: " + e.Message);
            return null;
        }
        var json = bytes.AsSpan();
        // The byte order mark takes three bytes in UTF-8 and is not valid JSON. It holds no line
        // break, so cutting it leaves the line numbers right.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        if (json.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = new ContentProblem(file, 0, "the file is empty");
            return null;
        }

        SceneData? data;
        try
        {
            data = JsonSerializer.Deserialize<SceneData>(json, ContentJson.Options);
        }
        catch (JsonException e)
        {
            problem = new ContentProblem(file, (int)(e.LineNumber ?? 0) + 1, Cause(e));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            problem = new ContentProblem(file, 0, e.Message);
            return null;
        }
        if (data is null)
        {
            problem = new ContentProblem(file, 1, "the file holds null, not a scene");
            return null;
        }

        // Must come after the deserialization: the walk ignores the result of several Read calls,
        // relying on the JSON being complete.
        problem = FirstProblem(json, file);
        if (problem is not null) return null;
        foreach (var t in data.Objects)
            if (t.Source.Length == 0) t.Source = resourcePath;
        return data;
    }

    /// <summary>
    /// Turns "... Path: $.objects[0] | LineNumber: 4 | BytePositionInLine: 12." into "... Path:
    /// $.objects[0]".
    /// </summary>
    [GeneratedRegex(@"\s*\|?\s*LineNumber: \d+ \| BytePositionInLine: \d+\.?\s*$")]
    private static partial Regex PositionSuffix();

    /// <summary>The exception's message without the position (the line is reported on its own), with the JSON path when the message lacks it.</summary>
    private static string Cause(JsonException e)
    {
        var message = PositionSuffix().Replace(e.Message, "");
        // A path of one character is the bare "$" for the whole document and would tell the reader
        // nothing.
        if (e.Path is { Length: > 1 } path && !message.Contains("Path:", StringComparison.Ordinal)) message += $" (at {path})";
        return message;
    }

    /// <summary>Walks the objects, their children and their components as written, so a problem has the line it is on.</summary>
    private static ContentProblem? FirstProblem(ReadOnlySpan<byte> json, string file)
    {
        var walk = new Walk();
        var reader = new Utf8JsonReader(json, ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool objects = Is(ref reader, "objects");
            reader.Read();
            // Skip jumps to the end of an object or array and does nothing on a plain value, so
            // either way the next Read arrives at the next property name.
            if (objects) walk.ObjectList(ref reader, "\"objects\"");
            else reader.Skip();
        }
        if (walk.Found.Count == 0) return null;
        // The first in the file is the one to fix first; the others are counted.
        var (at, cause) = walk.Found.MinBy(f => f.At);
        int line = 1;
        for (long i = 0; i < at && i < json.Length; i++)
            if (json[(int)i] == (byte)'\n') line++;
        if (walk.Found.Count > 1) cause += $" (and {walk.Found.Count - 1} more in this file)";
        return new ContentProblem(file, line, cause);
    }

    private static bool Is(ref Utf8JsonReader reader, string name) =>
        string.Equals(reader.GetString(), name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Each method that reads a value starts with the reader on its first token and leaves it on
    /// its last; the loops depend on that. The reader is a struct, so it is passed by ref, or the
    /// caller's position would not move.
    /// </summary>
    private sealed class Walk
    {
        /// <summary>
        /// Not in file order: an object adds its component problems when it ends, after those of
        /// its children. FirstProblem therefore searches for the smallest offset.
        /// </summary>
        public List<(long At, string Cause)> Found { get; } = new();

        public void ObjectList(ref Utf8JsonReader reader, string what)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                // The serializer refuses anything else but null.
                Report(ref reader, $"{what} is {reader.TokenType.ToString().ToLowerInvariant()}, not a list of objects");
                reader.Skip();
                return;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.StartObject) Object(ref reader);
                else
                {
                    Report(ref reader, $"an entry of {what} is {reader.TokenType.ToString().ToLowerInvariant()}, not an object");
                    reader.Skip();
                }
            }
        }

        private void Object(ref Utf8JsonReader reader)
        {
            string? name = null;
            // Held back until the object ends, because "name" may be written after "components"
            // and the messages need it.
            var problems = new List<(long At, string Cause)>();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (Is(ref reader, "name"))
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.String) name = reader.GetString();
                    else reader.Skip();
                }
                else if (Is(ref reader, "children"))
                {
                    reader.Read();
                    ObjectList(ref reader, "\"children\"");
                }
                else if (Is(ref reader, "components"))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        // The serializer refuses anything else but null.
                        Report(ref reader, "\"components\" is null, not a list");
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        // Taken before Component moves the reader, so the offset is where the
                        // entry starts.
                        long at = reader.TokenStartIndex;
                        if (Component(ref reader) is { } cause) problems.Add((at, cause));
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            // Puts the name in place of the mark: "unknown component type 'X' on {object}" becomes
            // "... on 'Door'", or "... on an object" when there is no name.
            foreach (var (at, cause) in problems) Found.Add((at, cause.Replace(ObjectMark, name is null ? "an object" : $"'{name}'", StringComparison.Ordinal)));
        }

        private const string ObjectMark = "{object}";

        /// <summary>Null when the component entry names a known type; else the cause, with <see cref="ObjectMark"/> for the object.</summary>
        private static string? Component(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                return $"a component of {ObjectMark} is not an object";
            }
            string? type = null;
            bool hasType = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isType = Is(ref reader, "type");
                reader.Read();
                if (isType)
                {
                    hasType = true;
                    if (reader.TokenType == JsonTokenType.String) type = reader.GetString();
                }
                // Passes over a nested value, also when "type" itself holds an object or array.
                reader.Skip();
            }
            // Uses the same registry lookup as TemplateInstantiator, so a name accepted here is
            // found there too. An empty string falls through and is reported as not being a name.
            if (type is { Length: > 0 }) return ComponentRegistry.Resolve(type) is null ? $"unknown component type '{type}' on {ObjectMark}" : null;
            return hasType ? $"a component of {ObjectMark} has a \"type\" that is not a name" : $"a component of {ObjectMark} has no \"type\"";
        }

        /// <summary>
        /// Has to be called before Skip, which would move the token start away from the problem.
        /// </summary>
        private void Report(ref Utf8JsonReader reader, string cause) => Found.Add((reader.TokenStartIndex, cause));
    }
}
