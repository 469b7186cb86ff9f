/*
 * Checks the command line from both sides: child processes show the exit codes and the text on
 * standard output and standard error, while direct calls to DesktopCommandLine.Parse show the
 * values that were read. The child runs cover a missing or unreachable display, rejected options,
 * the screen list and the help. The two server address tests hand the parser a lookup function in
 * place of the environment, so a variable can be set for one case without changing this process.
 */
namespace Slingway.Desktop.Tests;

/// <summary>The executable's exit codes and messages, run as a child process the way a shell runs it.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void WithoutADisplay_ItExitsWithOneLine_InsteadOfCrashing()
    {
        var (code, _, stderr) = DesktopProcess.Run(["--frames", "1"], i => i.Environment.Remove("DISPLAY"));
        Assert.Equal(Program.ExitNoDisplay, code);
        // Trim removes the final newline, which would otherwise make Split return a second, empty
        // element and fail the single-line check.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("error: no display", stderr);
    }

    [Fact]
    public void AnUnreachableDisplay_IsReportedToo()
    {
        // Here the variable is set but names a display that is not expected to exist, so the
        // failure comes from opening it. The exit code is the same as with no display, but the
        // message must repeat the value.
        var (code, _, stderr) = DesktopProcess.Run(["--frames", "1"], i => i.Environment["DISPLAY"] = ":987");
        Assert.Equal(Program.ExitNoDisplay, code);
        Assert.Contains("cannot open X display ':987'", stderr);
    }

    /// <summary>
    /// The first value of a row is a label for the failure message; xUnit gathers the rest into
    /// args. The rows cover bad, missing and repeated values, options that exclude each other and
    /// options that need another one. A size of 720x9000 is too large, while 64x8192 is accepted
    /// further down. In "--screenshot --fresh" the second word must not be taken as a file name.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--fullscreen")]
    [InlineData("stray argument", "shot.png")]
    [InlineData("--frames zero", "--frames", "0")]
    [InlineData("--frames negative", "--frames", "-5")]
    [InlineData("--frames not a number", "--frames", "ten")]
    [InlineData("--frames signed", "--frames", "+5")]
    [InlineData("--frames without its value", "--frames")]
    [InlineData("--frames twice", "--frames", "2", "--frames", "3")]
    [InlineData("--size one number", "--size", "720")]
    [InlineData("--size too small", "--size", "10x10")]
    [InlineData("--size too large", "--size", "720x9000")]
    [InlineData("--size negative", "--size", "-720x1280")]
    [InlineData("--size three parts", "--size", "720x1280x2")]
    [InlineData("--size without its value", "--size")]
    [InlineData("--screenshot without its value", "--screenshot")]
    [InlineData("--screenshot blank", "--screenshot", " ")]
    [InlineData("value taken by the next option", "--screenshot", "--fresh")]
    [InlineData("--demo with --autoplay", "--demo", "--autoplay")]
    [InlineData("--demo with --check-levels", "--demo", "--check-levels")]
    [InlineData("--ad-server not http", "--ad-server", "ftp://127.0.0.1/")]
    [InlineData("--ad-server relative", "--ad-server", "api/")]
    [InlineData("--dev-server not http", "--dev-server", "ftp://127.0.0.1/")]
    [InlineData("--screen unknown", "--screen", "no-such-screen")]
    [InlineData("--screen without its value", "--screen")]
    [InlineData("--demo with --screen", "--demo", "--screen", "level")]
    [InlineData("--seed alone", "--seed", "3")]
    [InlineData("--players zero", "--simulate-economy", "--players", "0")]
    [InlineData("--players without the simulation", "--players", "2")]
    [InlineData("--record with --replay", "--record", "a.json", "--replay", "b.json")]
    [InlineData("--record without its value", "--record")]
    [InlineData("--window without --replay", "--window")]
    [InlineData("--replay with --autoplay", "--replay", "a.json", "--autoplay")]
    [InlineData("--replay with --frames", "--replay", "a.json", "--frames", "10")]
    [InlineData("--drags without --autoplay", "--drags", "0:0.5")]
    [InlineData("--drags fraction too large", "--autoplay", "--drags", "0:1.5")]
    [InlineData("--drags not a pair", "--autoplay", "--drags", "0.5")]
    [InlineData("--demo with --simulate-economy", "--demo", "--simulate-economy")]
    public void BadOptions_PrintOneErrorLineWithTheUsage_AndExitWith2(string why, params string[] args)
    {
        var (code, stdout, stderr) = DesktopProcess.Run(args);
        Assert.True(code == Program.ExitUsage, $"{why}: exit {code}, {stderr}");
        // Assert.Single returns the one line, so the usage text has to stand on the same line as
        // the error and may not contain a line break.
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.StartsWith("error: ", line);
        Assert.Contains(DesktopCommandLine.Usage, line);
        // Errors go to standard error alone, so a script that reads standard output gets nothing
        // from a rejected call.
        Assert.Equal("", stdout);
    }

    [Fact]
    public void ListScreens_NamesEveryScreenWithItsFramesAndSizes()
    {
        var (code, stdout, stderr) = DesktopProcess.Run(["--list-screens"]);
        Assert.True(code == Program.ExitOk, $"exit {code}: {stderr}");
        var rows = stdout.Trim().Split('\n').Select(l => l.Split('\t')).ToList();
        // Compares the two sequences in order, so the printed rows must follow the order of
        // ScreenPictures.All. A screen added there is expected here without a change to the test.
        Assert.Equal(Slingway.Game.DevFlow.ScreenPictures.All.Select(p => p.Name), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Matches(@"^\d+$", r[1]));
        // The third column holds one or more sizes joined by commas without spaces, in the form
        // 720x1280,360x640.
        Assert.All(rows, r => Assert.Matches(@"^\d+x\d+(,\d+x\d+)*$", r[2]));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_ListsEveryOption_AndExitsWith0(string flag)
    {
        var (code, stdout, stderr) = DesktopProcess.Run([flag]);
        Assert.True(code == Program.ExitOk, $"exit {code}: {stderr}");
        Assert.Equal("", stderr);
        // The list is kept by hand and includes the value placeholders: a new option is checked
        // once it is added here, and renaming a placeholder in the help breaks the test.
        foreach (var option in new[] { "--size <WxH>", "--frames <N>", "--screenshot <FILE.png>", "--fresh", "--autoplay", "--demo", "--check-levels", "--report-first-frame", "--ad-server <URL>", "--dev-server <URL>", "--screen <NAME>", "--list-screens", "--simulate-economy", "--seed <N>", "--players <N>", "--record <FILE>", "--replay <FILE>", "--window", "--drags <LIST>", "--help" })
            Assert.Contains(option, stdout);
    }

    /// <summary>
    /// A null stands for an option that was not given, and 720 by 1280 is the default size. The
    /// rows also fix the accepted spellings: an equals sign before the value, a capital X in the
    /// size, and leading zeros, so "007" is read as 7 although "+5" is refused above.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 720, 1280, null, null)]
    [InlineData(new[] { "--size", "360x640", "--frames", "3" }, 360, 640, 3, null)]
    [InlineData(new[] { "--size=64X8192", "--screenshot", "out/shot.png" }, 64, 8192, null, "out/shot.png")]
    [InlineData(new[] { "--frames", "007", "--fresh", "--autoplay" }, 720, 1280, 7, null)]
    public void GoodOptions_AreReadAsWritten(string[] args, int width, int height, int? frames, string? screenshot)
    {
        var parsed = DesktopCommandLine.Parse(args);
        Assert.Null(parsed.Error);
        var o = Assert.IsType<DesktopOptions>(parsed.Options);
        Assert.Equal((width, height, frames, screenshot), (o.Width, o.Height, o.Frames, o.Screenshot));
        Assert.Equal(args.Contains("--fresh"), o.Fresh);
        Assert.Equal(args.Contains("--autoplay"), o.Autoplay);
        // Either a frame count or a screenshot makes a run scripted. The row with no arguments has
        // neither, so it must give false.
        Assert.Equal(frames is not null || screenshot is not null, o.Scripted);
    }

    /// <summary>
    /// The columns are the arguments, the variable's value, the expected address and the expected
    /// error. When both sources are given the option wins: port 5080 is used, not 6000. A bad value
    /// from the environment is reported under the variable's name, so the user knows where to look.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--ad-server", "http://127.0.0.1:5080/" }, null, "http://127.0.0.1:5080/", null)]
    [InlineData(new string[0], "http://127.0.0.1:6000/", "http://127.0.0.1:6000/", null)]
    [InlineData(new[] { "--ad-server", "http://127.0.0.1:5080/" }, "http://127.0.0.1:6000/", "http://127.0.0.1:5080/", null)]
    [InlineData(new string[0], "file:///tmp/x", null, "SLINGWAY_AD_SERVER needs an absolute http or https address")]
    public void TheAdServerComesFromTheOptionThenTheEnvironment(string[] args, string? variable, string? adServer, string? error)
    {
        // Returns the value for this one variable and null for others, so the row's address cannot
        // also be read as the dev server's.
        var parsed = DesktopCommandLine.Parse(args, name => name == DesktopCommandLine.AdServerVariable ? variable : null);
        Assert.Equal(error, parsed.Error);
        // When the address is rejected there may be no options to read; the null-conditional
        // access then gives null, which is what the error row expects.
        Assert.Equal(adServer, parsed.Options?.AdServer);
    }

    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--dev-server", "http://127.0.0.1:5080/" }, "http://127.0.0.1:6000/", "http://127.0.0.1:5080/", null)]
    [InlineData(new string[0], " http://127.0.0.1:6000 ", "http://127.0.0.1:6000", null)]
    [InlineData(new string[0], "127.0.0.1:6000", null, "SLINGWAY_DEV_SERVER needs an absolute http or https address")]
    public void TheDevServerComesFromTheOptionThenTheEnvironment(string[] args, string? variable, string? devServer, string? error)
    {
        var parsed = DesktopCommandLine.Parse(args, name => name == DesktopCommandLine.DevServerVariable ? variable : null);
        Assert.Equal(error, parsed.Error);
        Assert.Equal(devServer, parsed.Options?.DevServer);
    }
}
