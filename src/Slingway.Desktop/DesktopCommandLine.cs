using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Slingway.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Demo { get; init; }
    public bool Fresh { get; init; }
    public bool Autoplay { get; init; }
    public bool CheckLevels { get; init; }

    /// <summary>Prints <see cref="DesktopCommandLine.FirstFrameLine"/> once the first frame is on screen (start-up benchmark).</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>The cross-promotion ad server to use instead of the configured one (--ad-server or $SLINGWAY_AD_SERVER).</summary>
    public string? AdServer { get; init; }

    /// <summary>The dev server for remote values, analytics and impression records (--dev-server or $SLINGWAY_DEV_SERVER).</summary>
    public string? DevServer { get; init; }

    /// <summary>Bring a new player's game straight to this screen (for pictures and window tests).</summary>
    public string? Screen { get; init; }

    /// <summary>Print the screens <see cref="Screen"/> can name, one a line, and exit.</summary>
    public bool ListScreens { get; init; }

    /// <summary>Scripted runs (screenshots, fixed frame counts) step a fixed 1/60 s per frame so they look the same anywhere.</summary>
    public bool Scripted => Frames is not null || Screenshot is not null;
}

/// <summary>The desktop executable's options: parsing, validation and help.</summary>
public static class DesktopCommandLine
{
    public const string Usage = "usage: Slingway [--size WxH] [--frames N] [--screenshot FILE.png] [--fresh] [--autoplay] [--demo] [--ad-server URL] [--dev-server URL] [--screen NAME] | --list-screens | --check-levels";

    /// <summary>Read when --ad-server is not given.</summary>
    public const string AdServerVariable = "SLINGWAY_AD_SERVER";

    /// <summary>Read when --dev-server is not given.</summary>
    public const string DevServerVariable = "SLINGWAY_DEV_SERVER";

    /// <summary>The line <c>--report-first-frame</c> prints on standard output.</summary>
    public const string FirstFrameLine = "first frame presented";

    private const int MinSide = 64, MaxSide = 8192;

    /// <summary>The outcome of a parse: options to run with, a help text to print, or a one-line error.</summary>
    public sealed record Result(DesktopOptions? Options, string? Help, string? Error);

    public static Result Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = $"Window size, WIDTHxHEIGHT, each {MinSide}..{MaxSide} (default 720x1280).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Render this many frames with a fixed 1/60 s step, then exit.",
            HelpName = "N",
            CustomParser = ParseFrames,
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG here (60 frames unless --frames says otherwise).",
            HelpName = "FILE.png",
        };
        screenshot.Validators.Add(r =>
        {
            // A name starting with a dash is the next option, left without its value.
            var file = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(file) || file.StartsWith('-')) r.AddError("--screenshot needs a file name");
        });
        var fresh = new Option<bool>("--fresh") { Description = "Play as a new player: nothing stored is read or written." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The game drags the slingshot itself." };
        var demo = new Option<bool>("--demo") { Description = "Show the engine's demo scene instead of the game." };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Play every chunk headless and report how winnable it is; exit code 1 when one cannot be won." };
        var adServer = new Option<string?>("--ad-server")
        {
            Description = $"Base address of the cross-promotion ad server for this run, e.g. the dev server's http://127.0.0.1:5080/ (default: ${AdServerVariable}, else the configured one).",
            HelpName = "URL",
        };
        adServer.Validators.Add(r =>
        {
            if (!IsHttpAddress(r.GetValueOrDefault<string?>())) r.AddError("--ad-server needs an absolute http or https address");
        });
        var devServer = new Option<string?>("--dev-server")
        {
            Description = $"Base address of the dev server for remote values, analytics events and impression records, e.g. http://127.0.0.1:5080/ (default: ${DevServerVariable}, else the content's remote values and local files).",
            HelpName = "URL",
        };
        devServer.Validators.Add(r =>
        {
            if (!IsHttpAddress(r.GetValueOrDefault<string?>())) r.AddError("--dev-server needs an absolute http or https address");
        });
        var screen = new Option<string?>("--screen")
        {
            Description = "Start as a new player and go straight to this screen (see --list-screens).",
            HelpName = "NAME",
        };
        screen.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(name) || name.StartsWith('-')) r.AddError("--screen needs a screen name (see --list-screens)");
        });
        var listScreens = new Option<bool>("--list-screens") { Description = "Print the screens --screen can reach: name, frames, gallery sizes." };
        var reportFirstFrame = new Option<bool>("--report-first-frame") { Description = $"Print \"{FirstFrameLine}\" once the first frame is on screen (for the start-up benchmark)." };

        var root = new RootCommand("Slingway: drag the car back in the slingshot, let go, fly it into the finish hoop.")
        {
            size, frames, screenshot, fresh, autoplay, demo, checkLevels, reportFirstFrame, adServer, devServer, screen, listScreens,
        };
        // The same options as ever: no version switch, and an argument starting with @ is a file name, not a response file.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        root.Validators.Add(r =>
        {
            bool Set(Option<bool> o) => r.GetValue(o);
            if (Set(demo) && (Set(autoplay) || Set(checkLevels) || r.GetValue(screen) is not null)) r.AddError("--demo cannot be combined with the game's options");
        });

        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Action is HelpAction)
        {
            var text = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = text });
            return new Result(null, text.ToString(), null);
        }
        if (parsed.Errors.Count > 0) return new Result(null, null, parsed.Errors[0].Message.TrimEnd('.'));

        var chosenSize = parsed.GetValue(size);
        string? chosenAdServer = parsed.GetValue(adServer);
        if (chosenAdServer is null && environment?.Invoke(AdServerVariable) is { Length: > 0 } fromEnvironment)
        {
            if (!IsHttpAddress(fromEnvironment)) return new Result(null, null, $"{AdServerVariable} needs an absolute http or https address");
            chosenAdServer = fromEnvironment;
        }
        string? chosenDevServer = parsed.GetValue(devServer);
        if (chosenDevServer is null && environment?.Invoke(DevServerVariable) is { Length: > 0 } devFromEnvironment)
        {
            if (!IsHttpAddress(devFromEnvironment)) return new Result(null, null, $"{DevServerVariable} needs an absolute http or https address");
            chosenDevServer = devFromEnvironment;
        }
        return new Result(new DesktopOptions
        {
            Width = chosenSize?.Width ?? 720,
            Height = chosenSize?.Height ?? 1280,
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Fresh = parsed.GetValue(fresh),
            Autoplay = parsed.GetValue(autoplay),
            Demo = parsed.GetValue(demo),
            CheckLevels = parsed.GetValue(checkLevels),
            ReportFirstFrame = parsed.GetValue(reportFirstFrame),
            AdServer = chosenAdServer?.Trim(),
            DevServer = chosenDevServer?.Trim(),
            Screen = parsed.GetValue(screen)?.Trim(),
            ListScreens = parsed.GetValue(listScreens),
        }, null, null);
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var parts = Single(r)?.Split('x', 'X');
        if (parts is { Length: 2 } && TryParseWhole(parts[0], out int w) && TryParseWhole(parts[1], out int h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
            return (w, h);
        r.AddError($"--size needs WIDTHxHEIGHT, each {MinSide}..{MaxSide}");
        return null;
    }

    private static int? ParseFrames(ArgumentResult r)
    {
        if (TryParseWhole(Single(r), out int n) && n >= 1) return n;
        r.AddError("--frames needs a whole number of at least 1");
        return null;
    }

    private static bool IsHttpAddress(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private static string? Single(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : null;

    // Digits only: no sign, no spaces, no thousands separators.
    private static bool TryParseWhole(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
