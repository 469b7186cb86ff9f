using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Replays;

namespace Slingway.Desktop;

/// <summary>Recording a game in the window and playing it back, with the desktop's own composition of the game.</summary>
public static class DesktopReplay
{
    /// <summary>The replay was recorded against other content: it was not played.</summary>
    public const int ExitOtherContent = 4;

    /// <summary>Starts the game on <paramref name="engine"/> the way <paramref name="file"/> was recorded: a new player, the same settings.</summary>
    public static PlatformServices Start(GameEngine engine, ReplayFile file)
    {
        var settings = new DesktopComposition.Settings(IsBatchMode: file.BatchMode, Fresh: true) { Seed = file.Seed };
        var services = DesktopComposition.CreatePlatform(settings);
        DesktopComposition.StartGame(engine, settings, services);
        if (file.Autoplay) Autoplay.Install(engine);
        return services;
    }

    /// <summary>Reads the replay and checks its content; the file, or null with the exit code to return.</summary>
    public static ReplayFile? Open(string path, TextWriter output, out int exitCode)
    {
        exitCode = Program.ExitOk;
        var file = ReplayFile.Load(path, out var problem);
        if (file is null)
        {
            output.WriteLine($"error: {problem}");
            exitCode = Program.ExitUsage;
            return null;
        }
        if (ReplayPlayer.ContentMismatch(file, ContentHash.Compute(), path) is { } mismatch)
        {
            output.WriteLine(mismatch);
            exitCode = ExitOtherContent;
            return null;
        }
        return file;
    }

    /// <summary>Plays a replay headless and reports whether the game ended as recorded.</summary>
    public static int PlayHeadless(string path, TextWriter output)
    {
        var file = Open(path, output, out int exit);
        if (file is null) return exit;
        var (hash, state, stored) = ReplayPlayer.PlayHeadless(file, engine => Start(engine, file).Preferences);
        return Report(path, file, hash, state, stored, output);
    }

    public static int Report(string path, ReplayFile file, string hash, string state, IReadOnlyDictionary<string, string> stored, TextWriter output)
    {
        var differences = ReplayPlayer.Differences(file, hash, state, stored);
        if (differences.Count == 0)
        {
            output.WriteLine($"{path}: replay matches: {file.Frames} frames, {stored.Count} stored values, {state}");
            return Program.ExitOk;
        }
        output.WriteLine($"{path}: replay differs from the recording ({differences.Count} differences); the physics or the rules changed, or play is not deterministic:");
        foreach (var d in differences.Take(20)) output.WriteLine("  " + d);
        return Program.ExitFailure;
    }

    /// <summary>Writes what <paramref name="recorder"/> saw and how the game ended.</summary>
    public static void Save(string path, InputRecorder recorder, GameEngine engine, PlatformServices services, DesktopOptions options, int width, int height, TextWriter output)
    {
        recorder.Stop();
        var (hash, state) = ReplayState.Capture(engine);
        var file = new ReplayFile
        {
            ContentHash = ContentHash.Compute(engine.Resources.ContentRoot),
            Seed = options.Seed,
            Width = width,
            Height = height,
            FrameTime = RecordFrameTime,
            BatchMode = options.Scripted,
            Autoplay = options.Autoplay,
            Frames = recorder.Frames,
            Quit = engine.QuitRequested,
            Input = recorder.Changes.ToList(),
            StateHash = hash,
            State = state,
            Stored = ReplayPlayer.StoredValues(services.Preferences),
        };
        file.Save(path);
        output.WriteLine($"recorded {file.Frames} frames ({file.Input.Count} input changes) to {path}: {state}");
    }

    public const double RecordFrameTime = 1.0 / 60.0;
}
