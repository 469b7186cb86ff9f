/*
 * Generates a short test clip with ffmpeg, plays it into a render texture shown on a canvas, and
 * compares frame times with the player running and stopped. Run builds the scene, warms it up,
 * then alternates a playing and a stopped block, each driven by Paced, which fills one shared
 * array that Run copies out before the next call. Median reduces the collected samples, and the
 * exit code reports the verdict.
 */
using System.Diagnostics;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Engine.UI;
using Slingway.Engine.Video;

namespace Slingway.Bench.Rendering;

/// <summary>
/// What a playing video costs the main thread: frames of a window showing a 256 × 256, 30 fps clip through a UI
/// image, with the player playing against the same frames with it stopped, in one run (goal: the difference
/// ≤ 1 ms, 0 B per frame). Frames are paced at 60 a second in real time, so decoding runs at the clip's rate as in
/// the game; the blocks alternate so machine drift hits both.
/// </summary>
internal static class VideoBench
{
    private const int Size = 256, Fps = 30;
    private const int Blocks = 6, FramesPerBlock = 120, Warmup = 120;

    /// <summary>
    /// Returns 0 when both goals hold, 1 when either is missed, and 3 when ffmpeg exits with an
    /// error or no window can be made.
    /// </summary>
    public static int Run()
    {
        string folder = Directory.CreateTempSubdirectory("slingway-videobench-").FullName;
        try
        {
            string clip = Path.Combine(folder, "clip.mp4");
            var make = Process.Start("ffmpeg", ["-y", "-nostdin", "-v", "error", "-f", "lavfi",
                "-i", $"testsrc=size={Size}x{Size}:rate={Fps}:duration=3", "-pix_fmt", "yuv420p", clip]);
            make.WaitForExit();
            if (make.ExitCode != 0) { Console.Error.WriteLine("video: ffmpeg could not make the clip"); return 3; }

            using var host = RaylibHost.TryCreate(new RaylibHostOptions { FixedFrameTime = 1.0 / 60.0, Msaa = false, Resizable = false }, out var error);
            if (host is null) { Console.Error.WriteLine($"video: needs a window ({error})"); return 3; }
            var engine = host.Engine;
            BenchScene.AddCamera(engine);
            // The player writes to this texture and the image displays it, so both must hold the
            // same instance.
            var target = new Slingway.Engine.Rendering.RenderTexture(Size, Size, depthBits: 0);
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            var screen = engine.CreateObject("Square", canvas.Transform);
            screen.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
            screen.AddComponent<RawImage>().Texture = target;
            var player = screen.AddComponent<VideoPlayer>();
            player.Url = clip;
            player.TargetTexture = target;
            // The clip lasts 3 s (90 frames), less than the playing time of the whole run, so it
            // has to loop.
            player.IsLooping = true;
            int ends = 0;
            // Counts from the first Play, so passes that end during warm-up are included, unlike
            // the shown-frame count.
            player.LoopPointReached += _ => ends++;

            player.Play();
            var times = new double[FramesPerBlock];
            Paced(host, times, Warmup);
            var playing = new List<double>();
            var stopped = new List<double>();
            long bytes = 0;
            int shownBefore = player.FramesPresented, shown = 0;
            for (int b = 0; b < Blocks; b++)
            {
                // Each block ends stopped, so later blocks restart the player and run 30 frames
                // whose times the measured call overwrites.
                if (!player.IsPlaying) { player.Play(); Paced(host, times, 30); }
                shownBefore = player.FramesPresented;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Paced(host, times, FramesPerBlock);
                // Read before AddRange so that growth of the sample list isn't charged to the
                // video; allocations on other threads aren't counted.
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                shown += player.FramesPresented - shownBefore;
                playing.AddRange(times);

                player.Stop();
                Paced(host, times, FramesPerBlock);
                stopped.AddRange(times);
            }
            double with = Median(playing), without = Median(stopped);
            int frames = Blocks * FramesPerBlock;
            Console.WriteLine($"video: {Size}x{Size} at {Fps} fps into a render texture, {frames} frames each way at 60 a second ({shown} clip frames shown, {ends} passes ended)");
            Console.WriteLine($"  frame with the video: median {with:0.0000} ms; stopped: {without:0.0000} ms; difference {with - without:0.0000} ms (goal <= 1); ratio {with / without:0.000}");
            Console.WriteLine($"  allocated on the main thread while playing: {bytes} B over {frames} frames, {(double)bytes / frames:0.##} B per frame (goal 0)");
            return bytes == 0 && with - without <= 1.0 ? 0 : 1;
        }
        finally
        {
            // Runs on early returns too, after the host declared inside the try has been disposed.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Times beyond the array's length are dropped. The wait falls outside the timed span.
    /// </summary>
    private static void Paced(RaylibHost host, double[] times, int frames)
    {
        long interval = Stopwatch.Frequency / 60, next = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Run(1);
            if (i < times.Length) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Deadlines advance from the previous deadline, not from now, so a late frame shortens
            // the following wait and the average rate holds.
            next += interval;
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Sorts the caller's list in place; with 720 samples it takes index 360, the upper of the two
    /// middle values.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
