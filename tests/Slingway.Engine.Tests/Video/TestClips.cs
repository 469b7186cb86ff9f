using System.Diagnostics;

namespace Slingway.Engine.Tests.Video;

/// <summary>Short clips made for a test with the system's ffmpeg.</summary>
public static class TestClips
{
    /// <summary>
    /// A clip of solid colours, each shown for <paramref name="secondsEach"/>, at <paramref name="fps"/>, in a
    /// file under <paramref name="folder"/>.
    /// </summary>
    public static string SolidColours(string folder, int size, int fps, double secondsEach, params string[] colours)
    {
        var path = Path.Combine(folder, $"clip-{string.Join('-', colours)}-{size}-{fps}.mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-y", "-nostdin", "-v", "error" }) start.ArgumentList.Add(a);
        string inputs = "";
        for (int i = 0; i < colours.Length; i++)
        {
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("lavfi");
            start.ArgumentList.Add("-i");
            start.ArgumentList.Add(FormattableString.Invariant($"color=c={colours[i]}:s={size}x{size}:r={fps}:d={secondsEach}"));
            inputs += $"[{i}:v]";
        }
        foreach (var a in new[] { "-filter_complex", $"{inputs}concat=n={colours.Length}:v=1[v]", "-map", "[v]",
                     "-pix_fmt", "yuv420p", "-c:v", "libx264", path })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {path}: {errors}");
        return path;
    }
}
