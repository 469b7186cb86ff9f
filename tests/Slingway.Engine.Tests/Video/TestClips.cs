using System.Diagnostics;

namespace Slingway.Engine.Tests.Video;

/// <summary>Short clips made for a test with the system's ffmpeg.</summary>
public static class TestClips
{
    /// <summary>
    /// A clip of solid colours, each shown for <paramref name="secondsEach"/>, at <paramref name="fps"/>, in a
    /// file under <paramref name="folder"/>.
    /// </summary>
    public static string SolidColours(string folder, int size, int fps, double secondsEach, params string[] colours) =>
        Make(folder, $"clip-{string.Join('-', colours)}-{size}-{fps}.mp4", size, size, fps, secondsEach, colours,
            $"concat=n={colours.Length}:v=1");

    /// <summary>A clip whose top half is <paramref name="top"/> and bottom half <paramref name="bottom"/>.</summary>
    public static string TopAndBottom(string folder, int size, int fps, double seconds, string top, string bottom) =>
        Make(folder, $"split-{top}-{bottom}-{size}.mp4", size, size / 2, fps, seconds, [top, bottom], "vstack=inputs=2");

    static string Make(string folder, string name, int width, int height, int fps, double seconds, string[] colours, string join)
    {
        var path = Path.Combine(folder, name);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-y", "-nostdin", "-v", "error" }) start.ArgumentList.Add(a);
        string inputs = "";
        for (int i = 0; i < colours.Length; i++)
        {
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("lavfi");
            start.ArgumentList.Add("-i");
            start.ArgumentList.Add(FormattableString.Invariant($"color=c={colours[i]}:s={width}x{height}:r={fps}:d={seconds}"));
            inputs += $"[{i}:v]";
        }
        foreach (var a in new[] { "-filter_complex", $"{inputs}{join}[v]", "-map", "[v]",
                     "-pix_fmt", "yuv420p", "-c:v", "libx264", path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {path}: {errors}");
        return path;
    }
}
