/*
 * Runs the desktop program from its arguments to an exit code. Main parses the command line,
 * answers the commands that need no window and returns, then opens one host and drives a replay,
 * the demo scene or the game in it. The options are rewritten before the settings and the host are
 * built from them, so later steps see the final values. For a game run, the stored preferences
 * open on a worker task once the window exists, and that task is joined before the game starts or
 * when the host fails.
 */
using Slingway.Desktop.Demo;
using Slingway.Engine.Input;
using Slingway.Engine.Platform;
using Slingway.Engine.Raylib;
using Slingway.Engine.Rendering;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Simulation;

namespace Slingway.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    /// <summary>
    /// The modes are tested in a fixed order and the first match wins, so level checking beats
    /// every later command when several are given.
    /// </summary>
    public static int Main(string[] args)
    {
        // Runs beside everything below, most usefully while the window opens.
        StartupWarmup.Start();
        var parsed = DesktopCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine($"error: {error}. {DesktopCommandLine.Usage}");
            return ExitUsage;
        }
        if (parsed.Help is { } help)
        {
            Console.Write(help);
            return ExitOk;
        }
        // Past the error and help checks the parse is relied on to hold options.
        var options = parsed.Options!;
        if (options.CheckLevels) return LevelChecker.RunCommand(Console.Out) ? ExitOk : ExitFailure;
        if (options.SimulateEconomy)
            return EconomyCommand.Run(Console.Out, options.Seed, options.Players, timing: Console.Error) ? ExitOk : ExitFailure;
        // With Window set, a replay skips this line and is opened further down, where it plays in
        // the host.
        if (options.Replay is { } replayPath && !options.Window) return DesktopReplay.PlayHeadless(replayPath, Console.Out);
        if (options.AuthorLevels)
        {
            Slingway.Game.DevFlow.Authoring.WorldAuthoring.Run(Console.Out, Slingway.Engine.Resources.ContentLocator.Find());
            return ExitOk;
        }
        if (options.ListScreens)
        {
            foreach (var p in ScreenPictures.All)
                Console.Out.WriteLine($"{p.Name}\t{p.Frames}\t{string.Join(',', p.GallerySizes.Select(s => $"{s.Width}x{s.Height}"))}\t{p.Description}\t{(p.NeedsAdServer ? "ad-server" : "-")}");
            return ExitOk;
        }
        ScreenPicture? picture = null;
        // The lookup runs only when a screen was named, so picture stays null for an ordinary run
        // and a null result here means an unknown name.
        if (options.Screen is { } screenName && (picture = ScreenPictures.Find(screenName)) is null)
        {
            Console.Error.WriteLine($"error: no screen '{screenName}'; --list-screens names them. {DesktopCommandLine.Usage}");
            return ExitUsage;
        }
        // A picture is a new player's, on a store of its own, stepped like every scripted run.
        if (picture is not null)
            options = options with { Fresh = true, Frames = options.Frames ?? (options.Screenshot is null ? null : picture.Frames) };

        // A recording is a new player's, so its replay can start from the same nothing.
        if (options.Record is not null) options = options with { Fresh = true };
        Slingway.Game.DevFlow.Replays.ReplayFile? replay = null;
        // A null replay carries its own exit code out. This happens before the host is created, so
        // a bad file opens no window.
        if (options.Replay is { } windowedReplay && (replay = DesktopReplay.Open(windowedReplay, Console.Out, out int replayExit)) is null) return replayExit;
        if (replay is not null) options = options with { Width = replay.Width, Height = replay.Height };

        // Read only now, because the lines above may have replaced the options it is computed
        // from.
        bool scripted = options.Scripted;
        var settings = new DesktopComposition.Settings(IsBatchMode: scripted, Fresh: options.Fresh)
        {
            AdServerUrl = options.AdServer,
            DevServerUrl = options.DevServer,
            Ads = picture?.NeedsAds == true ? true : null,
            Seed = options.Record is not null ? options.Seed : null,
        };
        // The stored preferences open while the host finishes its own set-up; only once there is a window, so a run
        // without one touches nothing stored.
        Task<PlatformServices>? platform = null;
        using var host = RaylibHost.TryCreate(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FixedFrameTime = options.FixedSteps ? DesktopReplay.RecordFrameTime : null,
            // A person recording or watching a replay plays at the real pace; a scripted run goes as fast as it can.
            PaceFixedFrames = !scripted,
            WindowOpened = options.Demo || replay is not null ? null : () => platform = Task.Run(() => DesktopComposition.CreatePlatform(settings)),
            FirstFramePresented = options.ReportFirstFrame ? () => Console.Out.WriteLine(DesktopCommandLine.FirstFrameLine) : null,
        }, out var hostError);
        // The window can have opened, and the platform task begun, before the host gave up. The
        // task is waited for and its preferences disposed so the store is not left open.
        if (host is null)
        {
            if (platform?.GetAwaiter().GetResult().Preferences is IDisposable opened) opened.Dispose();
            Console.Error.WriteLine($"error: {hostError}");
            return ExitNoDisplay;
        }

        if (replay is not null)
        {
            var replayServices = DesktopReplay.Start(host.Engine, replay);
            // The recorded input replaces the live source before the first frame runs, so no frame
            // of the replay reads the real devices.
            host.Engine.Input.Source = new Slingway.Game.DevFlow.Replays.ReplayInputSource(replay.Input);
            host.Run(replay.Frames);
            // A recording that ended by quitting quits here too, before the capture, so the hash
            // covers whatever quitting changes.
            if (replay.Quit) host.Engine.Quit();
            var (hash, state) = Slingway.Game.DevFlow.Replays.ReplayState.Capture(host.Engine);
            return DesktopReplay.Report(options.Replay!, replay, hash, state, Slingway.Game.DevFlow.Replays.ReplayPlayer.StoredValues(replayServices.Preferences), Console.Out);
        }

        Slingway.Game.DevFlow.Replays.InputRecorder? recorder = null;
        PlatformServices? started = null;
        // The size is taken before any frame runs, so a recording is saved with its starting size
        // even if the window is resized during play.
        int recordWidth = host.Engine.Screen.Width, recordHeight = host.Engine.Screen.Height;
        if (options.Demo)
        {
            DemoScene.Build(host.Engine);
        }
        else
        {
            // Waits for the task begun when the window opened, or creates the services here if
            // none was begun. Prepare then changes the preferences before StartGame receives them.
            var services = platform?.GetAwaiter().GetResult() ?? DesktopComposition.CreatePlatform(settings);
            picture?.Prepare?.Invoke(services.Preferences);
            DesktopComposition.StartGame(host.Engine, settings, services);
            started = services;
            if (options.Autoplay)
            {
                var autoplay = Autoplay.Install(host.Engine);
                foreach (var drag in options.Drags) autoplay.Planned.Enqueue(drag);
            }
            if (picture is not null) ScreenPictures.Arrange(host.Engine, picture);
            // Installed after the game is built and before the first Run, so the recording starts
            // at the first frame.
            if (options.Record is not null) recorder = Slingway.Game.DevFlow.Replays.InputRecorder.Install(host.Engine);
        }

        if (!scripted)
        {
            host.Run();
            // A recorder exists only where started was also set, which is what makes the
            // null-forgiving operator valid.
            if (recorder is not null) DesktopReplay.Save(options.Record!, recorder, host.Engine, started!, options, recordWidth, recordHeight, Console.Out);
            return ExitOk;
        }
        int frames = options.Frames ?? 60;
        // All frames but the last run first, so the screenshot request applies to the last one:
        // with the default 60, 59 run, the request is made, then 1 runs. A count of 1 skips this
        // call.
        if (frames > 1) host.Run(frames - 1);
        if (options.Screenshot is { } file) host.RequestScreenshot(file);
        host.Run(1);
        if (recorder is not null) DesktopReplay.Save(options.Record!, recorder, host.Engine, started!, options, recordWidth, recordHeight, Console.Out);
        // Checked after the recording is saved, so a failed screenshot changes the exit code but
        // does not lose the recording.
        if (options.Screenshot is not null && !host.ScreenshotWritten)
        {
            Console.Error.WriteLine($"error: screenshot '{options.Screenshot}' could not be written");
            return ExitFailure;
        }
        return ExitOk;
    }
}
