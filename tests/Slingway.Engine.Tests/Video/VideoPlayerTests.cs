/*
 * Drives a VideoPlayer through real clips, written by TestClips into a temporary folder, and
 * checks timing, looping, end events, error reports, shutdown and allocation. Each test builds a
 * player on the headless host, calls Play and then steps the host frame by frame. Decoding runs at
 * its own pace while playback time follows the host's steps at 60 a second, so most tests step
 * through StepWhenDecoded, which waits for a decoded frame first. Frames are recognised by the
 * colour of their middle pixel, and clip positions by FrameIndex.
 */
using Slingway.Engine.Tests.Prefs;
using Slingway.Engine.Video;

namespace Slingway.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    readonly TempDirectory folder = new();
    readonly LogCapture log = new();
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The host goes first so that its players stop before the folder holding their clips is
        // removed. One test has already disposed the host by then, so disposing it twice must stay
        // harmless.
        host.Dispose();
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Only sets the player up; playback begins when the test calls Play, which leaves room to
    /// attach event handlers first.
    /// </summary>
    VideoPlayer Player(string clip, bool loop)
    {
        var player = host.Engine.CreateObject("Screen").AddComponent<VideoPlayer>();
        player.Url = clip;
        player.IsLooping = loop;
        return player;
    }

    // Decoding runs on its own; the test lets it get ahead before each frame, so no frame is late.
    static void StepWhenDecoded(HeadlessHost host, VideoPlayer player)
    {
        // Timestamps, not a stopwatch object: the allocation test steps through here.
        long since = System.Diagnostics.Stopwatch.GetTimestamp();
        while (player.IsPlaying && player.FramesWaiting == 0 && System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalSeconds < 5) Thread.Sleep(1);
        // The step is taken even when the wait gave up after five seconds, so a stuck decoder
        // shows up as a failed assertion and not as a hung test.
        host.Step();
    }

    /// <summary>
    /// Reads four bytes per pixel with red first. In a 64 by 64 frame the middle pixel starts at
    /// byte (32 * 64 + 32) * 4 = 8320.
    /// </summary>
    static (byte R, byte G, byte B) Middle(VideoPlayer player)
    {
        var f = player.CurrentFrame;
        int i = ((player.FrameHeight / 2) * player.FrameWidth + player.FrameWidth / 2) * 4;
        return (f[i], f[i + 1], f[i + 2]);
    }

    /// <summary>
    /// The thresholds leave room for decoded colours that are not pure. Anything else comes back as
    /// its raw numbers, so a failed comparison shows what was on screen.
    /// </summary>
    static string Colour(VideoPlayer player)
    {
        var (r, g, b) = Middle(player);
        return r > 200 && g < 60 && b < 60 ? "red" : b > 200 && r < 60 && g < 60 ? "blue" : $"({r},{g},{b})";
    }

    [Fact]
    public void Looping_ShowsEachFrameAtTheClipsRate_AndReportsTheEndOfEveryPass()
    {
        // Half a second per colour at 30 frames a second makes 15 red and 15 blue frames, so one
        // pass lasts a second.
        var player = Player(TestClips.SolidColours(folder.Path, 64, 30, 0.5, "red", "blue"), loop: true);
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        var seen = new List<(int Index, string Colour)>();
        for (int k = 0; k < 150; k++)   // 2.5 s at 60 frames a second
        {
            StepWhenDecoded(host, player);
            seen.Add((player.FrameIndex, Colour(player)));
        }

        Assert.Equal(30, player.FrameRate, 3);
        Assert.Equal(64, player.FrameWidth);
        // The run of 2.5 s passes the end of the one-second clip at 1 s and 2 s, and stops halfway
        // through the third pass.
        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);
        // 2.5 s at 30 frames a second is 75 frames, with one either way allowed for rounding at
        // the edges.
        Assert.InRange(player.FramesPresented, 74, 76);
        // Halfway between two frame times the frame shown is exact: 30 a second, starting over each second.
        for (int k = 1; k < 150; k += 2)
            Assert.Equal((k / 2) % 30, seen[k].Index);
        Assert.Equal("red", seen[15].Colour);     // 0.25 s
        Assert.Equal("blue", seen[45].Colour);    // 0.75 s
        Assert.Equal("red", seen[75].Colour);     // 1.25 s, the second pass
        Assert.Equal("blue", seen[105].Colour);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void NotLooping_StopsOnTheLastFrame_AfterOneEnd()
    {
        var player = Player(TestClips.SolidColours(folder.Path, 32, 30, 0.5, "red", "blue"), loop: false);
        var ends = new List<int>();
        // Storing the frame index at the moment of the event checks two things at once: the end
        // came once, and the last frame was already current.
        player.LoopPointReached += p => ends.Add(p.FrameIndex);
        player.Play();
        for (int k = 0; k < 90 && player.IsPlaying; k++) StepWhenDecoded(host, player);
        // Another half second of frames would reveal a second end event or a frame index that
        // moves after the stop.
        host.RunFrames(30);

        Assert.Equal([29], ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(29, player.FrameIndex);
        Assert.Equal("blue", Colour(player));
    }

    [Fact]
    public void EndHandler_CanStartAnotherClip_WhichPlaysFromItsStart()
    {
        var first = TestClips.SolidColours(folder.Path, 32, 30, 0.2, "red");
        var second = TestClips.SolidColours(folder.Path, 32, 30, 0.5, "blue");
        var player = Player(first, loop: false);
        // The address check keeps the second clip from restarting itself if its own end is ever
        // reached.
        player.LoopPointReached += p => { if (p.Url == first) { p.Url = second; p.Play(); } };
        player.Play();
        for (int k = 0; k < 30; k++) StepWhenDecoded(host, player);   // the 0.2 s clip ends at the 13th frame

        Assert.Equal(second, player.Url);
        Assert.True(player.IsPlaying);
        Assert.Equal("blue", Colour(player));
        // 17 steps at 60 a second are about 0.28 s, or 8.5 clip frames, hence 7 to 9.
        Assert.InRange(player.FrameIndex, 7, 9);   // the second clip started from frame 0 some 17 frames ago
    }

    public static TheoryData<string, string> Unplayable => new()
    {
        { "no-tools", "was not found; install the ffmpeg package" },
        { "no-file", "no such file" },
        { "not-a-video", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AnUnplayableClip_IsReportedByOneLine_AndTheGameGoesOn(string kind, string expected)
    {
        string clip = Path.Combine(folder.Path, "clip.mp4");
        if (kind == "no-tools")
        {
            // A real clip is made and renamed, so the missing tools are the only reason for the
            // failure.
            TestClips.SolidColours(folder.Path, 16, 10, 0.2, "red");
            File.Move(Directory.GetFiles(folder.Path, "*.mp4")[0], clip);
            host.Engine.AddSystem(new VideoSystem(decoder: new FfmpegVideoDecoder("/nonexistent/ffmpeg", "/nonexistent/ffprobe")));
        }
        if (kind == "not-a-video") File.WriteAllText(clip, "hello");
        var player = Player(clip, loop: true);
        var errors = new List<string>();
        player.ErrorReceived += (_, message) => errors.Add(message);
        player.Play();
        // StepWhenDecoded would wait up to five seconds per step here, since no frame arrives.
        // Short sleeps give the failure time to surface, for 200 steps at most.
        for (int k = 0; k < 200 && player.IsPlaying; k++) { Thread.Sleep(5); host.Step(); }
        host.RunFrames(10);

        var line = Assert.Single(errors);
        Assert.Contains(expected, line);
        Assert.Contains(clip, line);
        // The event and the log must carry the same single line; the ten extra frames before this
        // would expose a repeated report.
        Assert.Equal([line], log.Errors);
        Assert.False(player.IsPlaying);
        // The index stays at -1 because no frame was ever shown.
        Assert.Equal(-1, player.FrameIndex);
    }

    [Fact]
    public void DisposingTheEngine_StopsEveryDecoder()
    {
        var clip = TestClips.SolidColours(folder.Path, 16, 30, 0.2, "red");
        var players = Enumerable.Range(0, 3).Select(_ => Player(clip, loop: true)).ToList();
        players.ForEach(p => p.Play());
        for (int k = 0; k < 5; k++) StepWhenDecoded(host, players[0]);
        // Kept in a local so the count can still be read once the host is disposed.
        var video = host.Engine.Video;
        Assert.Equal(3, video.PlayingCount);

        host.Dispose();

        Assert.Equal(0, video.PlayingCount);
        Assert.All(players, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void SteadyPlayback_AllocatesNothingOnTheMainThread()
    {
        var player = Player(TestClips.SolidColours(folder.Path, 64, 30, 0.2, "red", "blue"), loop: true);
        // With a target texture set, the measurement covers playback into a texture as well as
        // decoding.
        player.TargetTexture = new Slingway.Engine.Rendering.RenderTexture(64, 64);
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        // A second of warm-up lets one-time allocations, such as those of the first loop, happen
        // before measuring starts.
        for (int k = 0; k < 60; k++) StepWhenDecoded(host, player);

        long bytes = SteadyState.AllocatedBytes(60, () => StepWhenDecoded(host, player));
        Assert.Equal(0, bytes);
        // A pass lasts 0.4 s, or 24 steps, so the 60 warm-up steps account for only two ends. Four
        // or more prove that the clip also started over while allocations were being counted.
        Assert.True(ends >= 4, $"the clip ended {ends} times");
    }
}
