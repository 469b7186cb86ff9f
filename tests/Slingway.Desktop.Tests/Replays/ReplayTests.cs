/*
 * Runs the desktop program as a child process on replay files and judges it by exit code and
 * printed text. Kept replays lie beside the test binaries and must end as recorded; another test
 * records a game in the window and plays it back at once. The remaining tests alter a copy of a
 * kept replay through Edit, change the content it runs on, or pass an unusable file, and expect
 * the matching exit code and explanation.
 */
using System.Text.Json.Nodes;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Resources;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.DevFlow.Replays;

namespace Slingway.Desktop.Tests.Replays;

/// <summary>
/// Real play recorded through the window, played back headless: a change to the physics or the rules makes a kept
/// replay end differently and fails here. After a content change they say so instead, and are recorded again with
/// <see cref="ReplayPlayer.ReRecordCommand"/>.
/// </summary>
public sealed class ReplayTests
{
    private static string Kept(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    /// <summary>
    /// The cases come from the directory listing, so a new `.replay.json` file there becomes a case
    /// without a change here. Ordinal sorting gives the same order whatever the file system
    /// returns.
    /// </summary>
    public static TheoryData<string> KeptReplays() => new(Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Replays"), "*.replay.json")
        .Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(KeptReplays))]
    public void AKeptReplay_EndsAsRecorded(string name)
    {
        // Other content has its own exit code and is looked at first, so that a stale replay fails
        // with the command to run and not as a difference in play.
        var (code, stdout, stderr) = DesktopProcess.Run(["--replay", Kept(name)]);
        if (code == DesktopReplay.ExitOtherContent)
            Assert.Fail($"{name} was recorded against other content: the content changed since. Record the replays again with `{ReplayPlayer.ReRecordCommand}` and commit them.\n{stdout}");
        Assert.True(code == Program.ExitOk, $"{name}: exit {code}\n{Tail(stdout)}\n{stderr}");
        Assert.Contains("replay matches", stdout);
    }

    [WindowFact]
    public void AGameRecordedInTheWindowNow_ReplaysHeadlessToTheSameEnd()
    {
        // Recording and playback on this build and content: what the kept replays rely on, checked on every change.
        using var dir = new TempDirectory();
        var file = dir.File("now.replay.json");
        // The frame count ends the recording, and both the recorder's and the player's messages
        // must report the same 700.
        var (recorded, recordOut, recordErr) = DesktopProcess.Run(["--record", file, "--autoplay", "--drags", "0:0.4,-6:0.8", "--frames", "700", "--size", "360x640"]);
        Assert.True(recorded == Program.ExitOk, $"recording: exit {recorded}\n{Tail(recordOut)}\n{recordErr}");
        Assert.Contains("recorded 700 frames", recordOut);
        var (code, stdout, stderr) = DesktopProcess.Run(["--replay", file]);
        Assert.True(code == Program.ExitOk, $"exit {code}\n{Tail(stdout)}\n{stderr}");
        Assert.Contains("replay matches: 700 frames", stdout);
    }

    [Fact]
    public void AReplayOfOtherContent_SaysSoAndIsNotPlayed()
    {
        using var dir = new TempDirectory();
        // Nothing but the hash is changed, so the rest of the replay still fits the content and
        // the refusal must come from the hash comparison.
        var file = Edit(dir, "first-world.replay.json", j => j["contentHash"] = new string('0', 64));
        var (code, stdout, _) = DesktopProcess.Run(["--replay", file]);
        Assert.Equal(DesktopReplay.ExitOtherContent, code);
        Assert.Contains("recorded against other content", stdout);
        Assert.Contains(ReplayPlayer.ReRecordCommand, stdout);
        // Not played: the game never started.
        Assert.DoesNotContain("[events]", stdout);
    }

    [Fact]
    public void AStoredValueTheRecordingEndedWith_IsChecked()
    {
        using var dir = new TempDirectory();
        // The content hash and the input stay as recorded, so the game is played through and the
        // difference shows when the stored values are compared at the end.
        var file = Edit(dir, "first-world.replay.json", j => j["stored"]!["PLAYER_COINSCurrency"] = "i:999999");
        var (code, stdout, _) = DesktopProcess.Run(["--replay", file]);
        Assert.Equal(Program.ExitFailure, code);
        Assert.Contains("stored 'PLAYER_COINSCurrency' was i:999999, now i:", stdout);
    }

    [Fact]
    public void AHeavierAirDragOnTheCar_MakesTheMissesReplayEndDifferently()
    {
        // The content is copied to a temporary directory because the change below must not reach
        // the content other tests use.
        using var dir = new TempDirectory();
        var content = Path.Combine(dir.Path, "content");
        var source = ContentLocator.Find();
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, f));
            // File.Copy does not create missing directories, so each target's directory has to be
            // there first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        // Every car is built on the one body.
        var car = Path.Combine(content, "Prefabs", "Cars", "CarBody.json");
        var text = File.ReadAllText(car);
        // Replace returns the text unchanged when nothing matches. This assertion makes a changed
        // drag value in the content fail here, rather than as a replay that unexpectedly matches.
        Assert.Contains("\"drag\": 0.6", text);
        File.WriteAllText(car, text.Replace("\"drag\": 0.6", "\"drag\": 0.9"));
        // The same play on content that differs only there: the hash is the new content's, so it is played.
        var file = Edit(dir, "misses-then-wins.replay.json", j => j["contentHash"] = ContentHash.Compute(content));

        var (code, stdout, _) = DesktopProcess.Run(["--replay", file], i => i.Environment["SLINGWAY_CONTENT"] = content);
        Assert.True(code == Program.ExitFailure, $"exit {code}\n{Tail(stdout)}");
        Assert.Contains("replay differs from the recording", stdout);
        Assert.Contains("final state", stdout);
    }

    /// <summary>
    /// A null text leaves the file unwritten, which gives the missing case. The last two are valid
    /// JSON and must be turned down for their values: format 2, and a frame count of 0.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("not json", "{ nope")]
    [InlineData("another format", "{\"format\": 2, \"frames\": 10}")]
    [InlineData("no frames", "{\"format\": 1, \"frames\": 0}")]
    public void AFileThatIsNoReplay_IsOneErrorLine(string why, string? text)
    {
        using var dir = new TempDirectory();
        var path = dir.File("x.replay.json");
        if (text is not null) File.WriteAllText(path, text);
        var (code, stdout, _) = DesktopProcess.Run(["--replay", path]);
        Assert.True(code == Program.ExitUsage, $"{why}: exit {code}");
        // Trim drops the final line break, which would otherwise count as a second, empty line; a
        // stack trace on standard output would fail here.
        var line = Assert.Single(stdout.Trim().Split('\n'));
        Assert.StartsWith("error: " + path, line);
    }

    /// <summary>
    /// Writes the edited replay into the temporary directory under its own name, so the kept file
    /// stays as it was for the other tests.
    /// </summary>
    private static string Edit(TempDirectory dir, string name, Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(Kept(name)))!;
        edit(json);
        var path = Path.Combine(dir.Path, name);
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    /// <summary>
    /// Keeps failure messages readable by taking the last 25 lines, where the outcome of a run is
    /// printed; shorter output comes back whole.
    /// </summary>
    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(25));
}
