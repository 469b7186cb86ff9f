using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Rendering;
using Slingway.Engine.Prefs;
using Slingway.Engine.Time;

namespace Slingway.Game.DevFlow.Replays;

/// <summary>How a replay ended.</summary>
public enum ReplayVerdict
{
    /// <summary>Same stored values, same final state.</summary>
    Matches,
    /// <summary>The game ended differently: the physics or the rules changed.</summary>
    Differs,
    /// <summary>The replay was recorded against other content and was not played.</summary>
    OtherContent,
    /// <summary>The file is not a replay this game can read.</summary>
    Unreadable,
}

/// <summary>Checks recordings against a game's content and against the end of their playback.</summary>
public static class ReplayPlayer
{
    /// <summary>The one command that records the kept replays again (run it after the content changed).</summary>
    public const string ReRecordCommand = "bash tests/Slingway.Desktop.Tests/Replays/record";

    /// <summary>The reason a replay cannot be played on this content, or null when it can.</summary>
    public static string? ContentMismatch(ReplayFile file, string contentHash, string name) =>
        string.Equals(file.ContentHash, contentHash, StringComparison.Ordinal)
            ? null
            : $"{name}: recorded against other content (recorded with {Short(file.ContentHash)}, this content is {Short(contentHash)}); not played. Record it again: {ReRecordCommand}";

    /// <summary>What differs between the recording's end and this playback's end; empty when they match. Stored dates are
    /// compared by presence only.</summary>
    public static List<string> Differences(ReplayFile file, string stateHash, string state, IReadOnlyDictionary<string, string> stored)
    {
        var differences = new List<string>();
        foreach (var (key, value) in file.Stored)
        {
            if (!stored.TryGetValue(key, out var now)) differences.Add($"stored '{key}' was {value}, now missing");
            else if (now != value && !(IsDateTime(now) && IsDateTime(value))) differences.Add($"stored '{key}' was {value}, now {now}");
        }
        foreach (var (key, value) in stored)
            if (!file.Stored.ContainsKey(key)) differences.Add($"stored '{key}' is {value}, not stored in the recording");
        if (!string.Equals(file.StateHash, stateHash, StringComparison.Ordinal))
            differences.Add($"final state {Short(stateHash)} ({state}), recorded {Short(file.StateHash)} ({file.State})");
        return differences;
    }

    /// <summary>
    /// Plays <paramref name="file"/> headless on a fresh engine: <paramref name="start"/> starts the game on it as the
    /// recording did and returns its preferences; the recorded input then drives every frame at the recorded step.
    /// </summary>
    public static (string Hash, string State, SortedDictionary<string, string> Stored) PlayHeadless(ReplayFile file,
        Func<GameEngine, IPreferenceStore> start, string? contentRoot = null)
    {
        var clock = new ManualClock();
        using var engine = new GameEngine(new EngineOptions { Clock = clock, ContentRoot = contentRoot });
        engine.Screen.SetSize(file.Width, file.Height);
        var preferences = start(engine);
        var source = new ReplayInputSource(file.Input);
        engine.Input.Source = source;
        for (int frame = 0; frame < file.Frames; frame++)
        {
            if (source.ScreenAt(frame) is { Length: 2 } size) engine.Screen.SetSize(size[0], size[1]);
            clock.Advance(file.FrameTime);
            engine.Tick();
            engine.Rendering.MarkFrameDrawn();
        }
        if (file.Quit) engine.Quit();
        var (hash, state) = ReplayState.Capture(engine);
        return (hash, state, StoredValues(preferences));
    }

    // Stored dates and times (six comma-separated numbers) are the machine's clock, not play: only their presence counts.
    private static bool IsDateTime(string stored)
    {
        if (!stored.StartsWith("s:", StringComparison.Ordinal)) return false;
        var parts = stored[2..].Split(',');
        return parts.Length == 6 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
    }

    /// <summary>The stored values of a store that can list them (a new player's in-memory store); otherwise none.</summary>
    public static SortedDictionary<string, string> StoredValues(IPreferenceStore preferences) =>
        preferences is InMemoryPreferenceStore memory ? memory.Snapshot() : new SortedDictionary<string, string>(StringComparer.Ordinal);

    private static string Short(string hash) => hash.Length >= 12 ? hash[..12] : hash.Length == 0 ? "nothing" : hash;
}
