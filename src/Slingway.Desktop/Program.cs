using Slingway.Desktop.Demo;
using Slingway.Engine.Platform;
using Slingway.Engine.Raylib;
using Slingway.Engine.Rendering;
using Slingway.Game.DevFlow;

namespace Slingway.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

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
        var options = parsed.Options!;
        if (options.CheckLevels) return LevelChecker.RunCommand(Console.Out) ? ExitOk : ExitFailure;
        if (options.ListScreens)
        {
            foreach (var p in ScreenPictures.All)
                Console.Out.WriteLine($"{p.Name}\t{p.Frames}\t{string.Join(',', p.GallerySizes.Select(s => $"{s.Width}x{s.Height}"))}\t{p.Description}");
            return ExitOk;
        }
        ScreenPicture? picture = null;
        if (options.Screen is { } screenName && (picture = ScreenPictures.Find(screenName)) is null)
        {
            Console.Error.WriteLine($"error: no screen '{screenName}'; --list-screens names them. {DesktopCommandLine.Usage}");
            return ExitUsage;
        }
        // A picture is a new player's, on a store of its own, stepped like every scripted run.
        if (picture is not null)
            options = options with { Fresh = true, Frames = options.Frames ?? (options.Screenshot is null ? null : picture.Frames) };

        bool scripted = options.Scripted;
        var settings = new DesktopComposition.Settings(IsBatchMode: scripted, Fresh: options.Fresh)
        {
            AdServerUrl = options.AdServer,
            DevServerUrl = options.DevServer,
            Ads = picture?.NeedsAds == true ? true : null,
        };
        // The stored preferences open while the host finishes its own set-up; only once there is a window, so a run
        // without one touches nothing stored.
        Task<PlatformServices>? platform = null;
        using var host = RaylibHost.TryCreate(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FixedFrameTime = scripted ? 1.0 / 60.0 : null,
            WindowOpened = options.Demo ? null : () => platform = Task.Run(() => DesktopComposition.CreatePlatform(settings)),
            FirstFramePresented = options.ReportFirstFrame ? () => Console.Out.WriteLine(DesktopCommandLine.FirstFrameLine) : null,
        }, out var hostError);
        if (host is null)
        {
            if (platform?.GetAwaiter().GetResult().Preferences is IDisposable opened) opened.Dispose();
            Console.Error.WriteLine($"error: {hostError}");
            return ExitNoDisplay;
        }

        if (options.Demo)
        {
            DemoScene.Build(host.Engine);
        }
        else
        {
            var services = platform?.GetAwaiter().GetResult() ?? DesktopComposition.CreatePlatform(settings);
            picture?.Prepare?.Invoke(services.Preferences);
            DesktopComposition.StartGame(host.Engine, settings, services);
            if (options.Autoplay) Autoplay.Install(host.Engine);
            if (picture is not null) ScreenPictures.Arrange(host.Engine, picture);
        }

        if (!scripted)
        {
            host.Run();
            return ExitOk;
        }
        int frames = options.Frames ?? 60;
        if (frames > 1) host.Run(frames - 1);
        if (options.Screenshot is { } file) host.RequestScreenshot(file);
        host.Run(1);
        if (options.Screenshot is not null && !host.ScreenshotWritten)
        {
            Console.Error.WriteLine($"error: screenshot '{options.Screenshot}' could not be written");
            return ExitFailure;
        }
        return ExitOk;
    }
}
