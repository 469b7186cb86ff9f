using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.Game.DevFlow.Replays;

/// <summary>
/// What a player did in one recorded game and how it ended: the input of every frame in which it changed, the
/// settings the game ran with, the content's hash, and at the end the stored values and a hash of the final state.
/// </summary>
public sealed class ReplayFile
{
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")] public int Format { get; set; } = CurrentFormat;
    [JsonPropertyName("contentHash")] public string ContentHash { get; set; } = "";
    /// <summary>The seed of the run's random draws (the simulated ad network's); the replay draws the same.</summary>
    [JsonPropertyName("seed")] public int Seed { get; set; } = 1;
    [JsonPropertyName("width")] public int Width { get; set; } = 720;
    [JsonPropertyName("height")] public int Height { get; set; } = 1280;
    [JsonPropertyName("frameTime")] public double FrameTime { get; set; } = 1.0 / 60.0;
    /// <summary>A scripted run (nothing waits for a person); the game starts differently for a person's window.</summary>
    [JsonPropertyName("batchMode")] public bool BatchMode { get; set; }
    /// <summary>The game dragged the slingshot itself; its drags are in <see cref="Input"/> like a person's.</summary>
    [JsonPropertyName("autoplay")] public bool Autoplay { get; set; }
    [JsonPropertyName("frames")] public int Frames { get; set; }
    /// <summary>The recording ended with the window closing: the game quit (and saved) after the last frame.</summary>
    [JsonPropertyName("quit")] public bool Quit { get; set; }
    [JsonPropertyName("input")] public List<ReplayFrame> Input { get; set; } = new();
    [JsonPropertyName("stateHash")] public string StateHash { get; set; } = "";
    [JsonPropertyName("state")] public string State { get; set; } = "";
    [JsonPropertyName("stored")] public SortedDictionary<string, string> Stored { get; set; } = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // One input frame a line: a re-recording shows as a readable diff.
        using var w = new StreamWriter(path);
        var head = new ReplayFile
        {
            Format = Format, ContentHash = ContentHash, Seed = Seed, Width = Width, Height = Height, FrameTime = FrameTime,
            BatchMode = BatchMode, Autoplay = Autoplay, Frames = Frames, Quit = Quit, StateHash = StateHash, State = State, Stored = Stored, Input = new(),
        };
        var text = JsonSerializer.Serialize(head, Options);
        int at = text.IndexOf("\"input\":[]", StringComparison.Ordinal);
        w.Write(text[..at]);
        w.WriteLine("\"input\":[");
        for (int i = 0; i < Input.Count; i++) w.WriteLine(JsonSerializer.Serialize(Input[i], Options) + (i + 1 < Input.Count ? "," : ""));
        w.Write("]");
        w.WriteLine(text[(at + "\"input\":[]".Length)..]);
    }

    /// <summary>Reads a replay; null with a one-line reason when the file is missing or not a replay.</summary>
    public static ReplayFile? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var file = JsonSerializer.Deserialize<ReplayFile>(File.ReadAllText(path), Options);
            if (file is null) problem = $"{path}: empty";
            else if (file.Format != CurrentFormat) problem = $"{path}: replay format {file.Format}, this game reads {CurrentFormat}";
            else if (file.Frames <= 0 || !(file.FrameTime > 0)) problem = $"{path}: no frames";
            else return file;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message.Split('\n')[0]}";
        }
        return null;
    }
}

/// <summary>The input from frame <see cref="Frame"/> on, until the next entry.</summary>
public sealed class ReplayFrame
{
    [JsonPropertyName("f")] public int Frame { get; set; }
    /// <summary>Held or lifted contacts: id, x, y, lifted (1 when it came up since the last frame).</summary>
    [JsonPropertyName("c")] public float[][]? Contacts { get; set; }
    [JsonPropertyName("k")] public int[]? Keys { get; set; }
    [JsonPropertyName("h")] public float[]? Hover { get; set; }
    /// <summary>Window size, when it changed.</summary>
    [JsonPropertyName("s")] public int[]? Screen { get; set; }
}
