using System.Globalization;
using Slingway.Desktop.Demo;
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

    private const string Usage = "usage: Slingway [--size WxH] [--frames N] [--screenshot FILE.png] [--fresh] [--autoplay] [--demo] | --check-levels";

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"error: {error}. {Usage}");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return ExitOk;
        }
        if (options.CheckLevels) return LevelChecker.RunCommand(Console.Out) ? ExitOk : ExitFailure;

        // Scripted runs (screenshots, fixed frame counts) step a fixed 1/60 s per frame so they look the same anywhere.
        bool scripted = options.Frames is not null || options.Screenshot is not null;
        using var host = RaylibHost.TryCreate(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FixedFrameTime = scripted ? 1.0 / 60.0 : null,
        }, out var hostError);
        if (host is null)
        {
            Console.Error.WriteLine($"error: {hostError}");
            return ExitNoDisplay;
        }

        if (options.Demo)
        {
            DemoScene.Build(host.Engine);
        }
        else
        {
            DesktopComposition.StartGame(host.Engine, new DesktopComposition.Settings(IsBatchMode: scripted, Fresh: options.Fresh));
            if (options.Autoplay) Autoplay.Install(host.Engine);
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

    public sealed record Options(int Width, int Height, int? Frames, string? Screenshot, bool Help)
    {
        public bool Demo { get; init; }
        public bool Fresh { get; init; }
        public bool Autoplay { get; init; }
        public bool CheckLevels { get; init; }
    }

    public static bool TryParse(string[] args, out Options options, out string? error)
    {
        int width = 720, height = 1280;
        int? frames = null;
        string? screenshot = null;
        bool help = false, demo = false, fresh = false, autoplay = false, check = false;
        options = new Options(width, height, null, null, false);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--fresh":
                    fresh = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--check-levels":
                    check = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = "--frames needs a whole number of at least 1"; return false; }
                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out width, out height)) { error = "--size needs WIDTHxHEIGHT, each 64..8192"; return false; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        if (demo && (autoplay || check)) { error = "--demo cannot be combined with the game's options"; return false; }
        options = new Options(width, height, frames, screenshot, help) { Demo = demo, Fresh = fresh, Autoplay = autoplay, CheckLevels = check };
        error = null;
        return true;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
