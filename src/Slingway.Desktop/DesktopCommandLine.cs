/*
 * Turns the program's arguments into a DesktopOptions record, a help text or a one-line error.
 * Parse declares the options, lets custom parsers and validators check each value, then checks
 * which options may go together, and answers help before errors. Only when the line is valid does
 * it look to the environment for the two server addresses that were not given. Nothing is printed
 * or started here: the caller gets a Result and acts on it. DesktopOptions also derives from the
 * chosen options whether game time runs in fixed steps.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Slingway.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// This default and the height's are repeated where Parse fills the record, so a change has to
    /// be made in both places.
    /// </summary>
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    /// <summary>
    /// Null means --frames was not given. Scripted depends on that difference, so a default count
    /// filled in here would turn every run into a scripted one.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Demo { get; init; }
    /// <summary>
    /// True only for --fresh itself. Parse does not raise it for --screen or --record, although
    /// their help texts also speak of a new player.
    /// </summary>
    public bool Fresh { get; init; }
    public bool Autoplay { get; init; }
    public bool CheckLevels { get; init; }
    public bool AuthorLevels { get; init; }

    /// <summary>Play the whole game headless as simulated players and report the economy.</summary>
    public bool SimulateEconomy { get; init; }

    /// <summary>The first simulated player's seed (each further player takes the next).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Write what the player does in the window to this replay file (a new player; game time steps 1/60 s).</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file back and check that the game ends as it did; headless unless <see cref="Window"/>.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the drags to make first, as (degrees off straight back, fraction of the longest drag).</summary>
    public IReadOnlyList<(float Angle, float Fraction)> Drags { get; init; } = [];

    /// <summary>Play the replay in a window.</summary>
    public bool Window { get; init; }

    /// <summary>How many players the economy simulation plays.</summary>
    public int Players { get; init; } = Slingway.Game.DevFlow.Simulation.EconomyCommand.DefaultPlayers;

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

    /// <summary>Game time steps a fixed 1/60 s: scripted runs, recordings and their replays.</summary>
    public bool FixedSteps => Scripted || Record is not null || Replay is not null;
}

/// <summary>The desktop executable's options: parsing, validation and help.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Written by hand and separate from the help that Parse produces from the option descriptions,
    /// so a change to the options does not show up here by itself.
    /// </summary>
    public const string Usage = "usage: Slingway [--size WxH] [--frames N] [--screenshot FILE.png] [--fresh] [--autoplay] [--demo] [--ad-server URL] [--dev-server URL] [--screen NAME] | --list-screens | --check-levels | --author-levels | --simulate-economy [--seed N] [--players N] | --record FILE | --replay FILE [--window]";

    /// <summary>Read when --ad-server is not given.</summary>
    public const string AdServerVariable = "SLINGWAY_AD_SERVER";

    /// <summary>Read when --dev-server is not given.</summary>
    public const string DevServerVariable = "SLINGWAY_DEV_SERVER";

    /// <summary>The line <c>--report-first-frame</c> prints on standard output.</summary>
    public const string FirstFrameLine = "first frame presented";

    /// <summary>
    /// Both limits are inclusive. The help text, the check in ParseSize and its error message all
    /// read them, so they stay in step.
    /// </summary>
    private const int MinSide = 64, MaxSide = 8192;

    /// <summary>The outcome of a parse: options to run with, a help text to print, or a one-line error.</summary>
    public sealed record Result(DesktopOptions? Options, string? Help, string? Error);

    /// <summary>
    /// Exactly one of the three parts of the Result is set. The environment is passed in as a
    /// function from variable name to value; when it is null, no variable is consulted and only the
    /// arguments count.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        // Nullable, so that an absent --size can be told from a given one; the default is filled
        // in at the end of Parse.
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
        var authorLevels = new Option<bool>("--author-levels") { Description = "Write the worlds' level scenes from their recipes into the content folder, placing each hoop by play." };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Play every chunk headless and report how winnable it is; exit code 1 when one cannot be won." };
        var simulate = new Option<bool>("--simulate-economy")
        {
            Description = $"Play the whole game headless as simulated players; print coins, throws and minutes per world and draw {Slingway.Game.DevFlow.Simulation.EconomyCommand.DefaultPlot}; exit code 1 when a goal is missed.",
        };
        // The lowest seed allowed is 0. The type is nullable because an absent seed becomes 1 only
        // at the end, and the rules below need to know whether one was given.
        var seed = new Option<int?>("--seed") { Description = "The first simulated player's seed, or a recording's seed for its random draws (default 1).", HelpName = "N", CustomParser = r => ParseWhole(r, "--seed", 0) };
        var players = new Option<int?>("--players")
        {
            Description = $"How many players the simulation plays (default {Slingway.Game.DevFlow.Simulation.EconomyCommand.DefaultPlayers}).",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--players", 1),
        };
        var record = new Option<string?>("--record") { Description = "Record what is played in the window (as a new player) to FILE; game time steps 1/60 s.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play FILE back headless and check the stored values and final state; exit code 1 when they differ, 4 when it was recorded against other content.", HelpName = "FILE" };
        var drags = new Option<IReadOnlyList<(float, float)>?>("--drags")
        {
            Description = "With --autoplay: the drags to make first, ANGLE:FRACTION,... (degrees off straight back, 0.1..1 of the longest drag).",
            HelpName = "LIST",
            CustomParser = ParseDrags,
        };
        var window = new Option<bool>("--window") { Description = "With --replay: play it in a window." };
        // One check serves both options and takes the name for its message from the option it runs
        // on. A file whose name really starts with a dash can still be given with a path in front,
        // such as ./-run.
        foreach (var fileOption in new[] { record, replay })
            fileOption.Validators.Add(r =>
            {
                var file = r.GetValueOrDefault<string?>();
                if (string.IsNullOrWhiteSpace(file) || file.StartsWith('-')) r.AddError($"{r.Option.Name} needs a file name");
            });
        var adServer = new Option<string?>("--ad-server")
        {
            Description = $"Base address of the cross-promotion ad server for this run, e.g. the dev server's http://127.0.0.1:5080/ (default: ${AdServerVariable}, else the configured one).",
            HelpName = "URL",
        };
        // Covers the command line only. An address from the environment never passes through this
        // validator, so Parse checks it again when it reads the variable.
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
        // Checks only that there is a name. Parse does not know which screens exist, so an unknown
        // name still comes through in Screen and is left to the caller.
        screen.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(name) || name.StartsWith('-')) r.AddError("--screen needs a screen name (see --list-screens)");
        });
        var listScreens = new Option<bool>("--list-screens") { Description = "Print the screens --screen can reach: name, frames, gallery sizes." };
        var reportFirstFrame = new Option<bool>("--report-first-frame") { Description = $"Print \"{FirstFrameLine}\" once the first frame is on screen (for the start-up benchmark)." };

        // An option takes part only once it is listed here; one that is declared above but left
        // out would be refused as an unknown argument.
        var root = new RootCommand("Slingway: drag the car back in the slingshot, let go, fly it into the finish hoop.")
        {
            size, frames, screenshot, fresh, autoplay, demo, checkLevels, authorLevels, reportFirstFrame, adServer, devServer, screen, listScreens,
            simulate, seed, players, record, replay, window, drags,
        };
        // The same options as ever: no version switch, and an argument starting with @ is a file name, not a response file.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        // Rules between options sit on the root command, where all the results can be seen
        // together. Several may fail at once and each adds its own error, but Parse reports just
        // the first in the list.
        root.Validators.Add(r =>
        {
            // Flags are judged by their value, so --demo false counts as not set. Most options
            // that take a value are judged by whether they appear at all, since a given value may
            // equal the default: --seed 1 alone is still refused.
            bool Set(Option<bool> o) => r.GetValue(o);
            if (Set(demo) && (Set(autoplay) || Set(checkLevels) || Set(simulate) || r.GetValue(screen) is not null)) r.AddError("--demo cannot be combined with the game's options");
            if (!Set(simulate) && r.GetResult(players) is not null) r.AddError("--players goes with --simulate-economy");
            // A seed serves two modes, so it is refused only when neither the simulation nor a
            // recording is asked for.
            if (!Set(simulate) && r.GetResult(record) is null && r.GetResult(seed) is not null) r.AddError("--seed goes with --simulate-economy or --record");
            if (r.GetResult(record) is not null && r.GetResult(replay) is not null) r.AddError("--record and --replay cannot be combined");
            if (r.GetResult(drags) is not null && !Set(autoplay)) r.AddError("--drags goes with --autoplay");
            if (Set(window) && r.GetResult(replay) is null) r.AddError("--window goes with --replay");
            if ((r.GetResult(replay) is not null || r.GetResult(record) is not null) && (Set(demo) || Set(checkLevels) || Set(simulate) || r.GetValue(screen) is not null))
                r.AddError("--record and --replay play the game itself: no --demo, --check-levels, --simulate-economy or --screen");
            // For example, --replay run.txt --frames 60 is refused, because the length of the run
            // comes from the recording.
            if (r.GetResult(replay) is not null && (Set(autoplay) || r.GetResult(frames) is not null || r.GetResult(screenshot) is not null || Set(fresh)))
                r.AddError("--replay takes its frames, its player and its settings from the file");
        });

        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Looked at before the errors, so a request for help is answered and not turned into a
        // complaint about the rest of the line.
        if (parsed.Action is HelpAction)
        {
            // Invoking the parse here runs the help action alone. Its output is caught in a
            // string, which leaves it to the caller where to print it.
            var text = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = text });
            return new Result(null, text.ToString(), null);
        }
        // Only the first error is kept, to make a one-line message. Messages from the library may
        // end in a full stop and those written here do not, so trimming makes them look alike.
        if (parsed.Errors.Count > 0) return new Result(null, null, parsed.Errors[0].Message.TrimEnd('.'));

        var chosenSize = parsed.GetValue(size);
        string? chosenAdServer = parsed.GetValue(adServer);
        // The option wins over the variable, which is read only when the option is absent. An
        // unset or empty variable leaves the address null, but a malformed one, even a single
        // space, ends the parse with an error and is not silently ignored.
        if (chosenAdServer is null && environment?.Invoke(AdServerVariable) is { Length: > 0 } fromEnvironment)
        {
            if (!IsHttpAddress(fromEnvironment)) return new Result(null, null, $"{AdServerVariable} needs an absolute http or https address");
            chosenAdServer = fromEnvironment;
        }
        string? chosenDevServer = parsed.GetValue(devServer);
        // Same order as for the ad server, but settled on its own: one address may come from the
        // command line and the other from the environment.
        if (chosenDevServer is null && environment?.Invoke(DevServerVariable) is { Length: > 0 } devFromEnvironment)
        {
            if (!IsHttpAddress(devFromEnvironment)) return new Result(null, null, $"{DevServerVariable} needs an absolute http or https address");
            chosenDevServer = devFromEnvironment;
        }
        // Defaults for absent numbers are filled in here, while Frames, Screenshot and the other
        // optional texts stay null to mean not given. The addresses are trimmed because
        // IsHttpAddress accepts spaces around them.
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
            SimulateEconomy = parsed.GetValue(simulate),
            Record = parsed.GetValue(record)?.Trim(),
            Replay = parsed.GetValue(replay)?.Trim(),
            Window = parsed.GetValue(window),
            Drags = parsed.GetValue(drags) ?? [],
            Seed = parsed.GetValue(seed) ?? 1,
            Players = parsed.GetValue(players) ?? Slingway.Game.DevFlow.Simulation.EconomyCommand.DefaultPlayers,
            AuthorLevels = parsed.GetValue(authorLevels),
            ReportFirstFrame = parsed.GetValue(reportFirstFrame),
            AdServer = chosenAdServer?.Trim(),
            DevServer = chosenDevServer?.Trim(),
            Screen = parsed.GetValue(screen)?.Trim(),
            ListScreens = parsed.GetValue(listScreens),
        }, null, null);
    }

    /// <summary>
    /// Splits on x in either case, so 800x600 and 800X600 both give (800, 600). 800x fails on its
    /// empty second part, 1x2x3 on having three parts, and 63x600 on the lower limit. The error is
    /// what rejects the input; the null returned with it is only a filler.
    /// </summary>
    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var parts = Single(r)?.Split('x', 'X');
        if (parts is { Length: 2 } && TryParseWhole(parts[0], out int w) && TryParseWhole(parts[1], out int h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
            return (w, h);
        r.AddError($"--size needs WIDTHxHEIGHT, each {MinSide}..{MaxSide}");
        return null;
    }

    /// <summary>
    /// Zero is refused, as are signs and fractions, so a Frames value that is not null is at least
    /// 1.
    /// </summary>
    private static int? ParseFrames(ArgumentResult r)
    {
        if (TryParseWhole(Single(r), out int n) && n >= 1) return n;
        r.AddError("--frames needs a whole number of at least 1");
        return null;
    }

    /// <summary>
    /// All or nothing: 10:1,5:0.5 gives (10, 1) and (5, 0.5) in that order, while one bad pair
    /// rejects the whole list.
    /// </summary>
    private static IReadOnlyList<(float, float)>? ParseDrags(ArgumentResult r)
    {
        var list = new List<(float, float)>();
        // A missing value becomes an empty text, which splits into one empty part and so ends in
        // the error below, not in an empty list. A trailing comma fails in the same way.
        foreach (var part in (Single(r) ?? "").Split(','))
        {
            var pair = part.Split(':');
            // The invariant culture keeps the dot as decimal sign on every machine; a decimal
            // comma would clash with the one between drags. The range tests also turn away NaN,
            // which TryParse accepts but which fails every comparison.
            if (pair.Length == 2
                && float.TryParse(pair[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float angle) && angle is >= -45 and <= 45
                && float.TryParse(pair[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float fraction) && fraction is >= 0.1f and <= 1f)
                list.Add((angle, fraction));
            else
            {
                r.AddError("--drags needs ANGLE:FRACTION,... with angles -45..45 and fractions 0.1..1");
                return null;
            }
        }
        return list;
    }

    /// <summary>
    /// Shared by --seed and --players, which differ only in the name shown and the lowest number
    /// allowed, 0 and 1. Numbers too large for an int fail in TryParseWhole and get the same
    /// message.
    /// </summary>
    private static int? ParseWhole(ArgumentResult r, string name, int min)
    {
        if (TryParseWhole(Single(r), out int n) && n >= min) return n;
        r.AddError($"{name} needs a whole number of at least {min}");
        return null;
    }

    /// <summary>
    /// Null or blank text fails in TryCreate. The scheme test is needed because localhost:5080
    /// parses as an absolute address whose scheme is localhost, and file paths can count as
    /// absolute too.
    /// </summary>
    private static bool IsHttpAddress(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    /// <summary>
    /// Null unless there is exactly one token. The callers treat null as bad input, so a missing or
    /// repeated value ends in their own error message and not in an exception.
    /// </summary>
    private static string? Single(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : null;

    // Digits only: no sign, no spaces, no thousands separators.
    private static bool TryParseWhole(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
