using System.Diagnostics;
using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Game.Audio;

namespace Slingway.Bench.Game;

/// <summary>
/// The sound pool under load, headless on the game's own sounds: 200 one-shot plays a second spread over several
/// names for 10 s at 60 frames a second, after 30 s of the same load as a warm-up that grows the pools. Reports the managed bytes per frame
/// (goal 0) and the frame cost with the plays against the same frames without them, in the same run.
/// </summary>
internal static class SoundPoolBench
{
    private const int PlaysPerSecond = 200;
    private const double Seconds = 10;
    private const int Fps = 60;
    private const int WarmupRuns = 3;
    // Short sounds the game fires in bursts; every fourth play is one of the "hit" group. About 40 overlap at once,
    // within the engine's 64 voices, so every request really plays.
    private static readonly string[] Names = ["coin", "button", "dial_tick", "hit"];

    public static int Run()
    {
        using var host = new HeadlessHost(frameDelta: 1.0 / Fps);
        host.Engine.MakeCurrent();
        var sounds = SoundsController.Create(host.Engine);
        // Every request plays: the pool, not the cool-down, is what is measured.
        foreach (var s in sounds.Sources.Values) s.coolDown = 0f;
        sounds.Random = new Random(11);
        Registry.Set<ISoundPlayer>(sounds);

        int frames = (int)(Seconds * Fps);
        double owed = 0;
        int played = 0;
        void Frame(bool play)
        {
            if (play)
            {
                owed += (double)PlaysPerSecond / Fps;
                while (owed >= 1)
                {
                    owed -= 1;
                    var name = Names[played++ % Names.Length];
                    if (name == "hit") GameSounds.PlayRandom(name);
                    else GameSounds.Play(name);
                }
            }
            host.Step();
        }

        // A pool grows whenever more of its sound overlap than ever before: the random "hit" picks keep setting new
        // highs for a while. Three runs of the same load let the pools reach their size and the runtime settle.
        long warmStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < WarmupRuns * frames; i++) Frame(play: true);
        long warmBytes = GC.GetAllocatedBytesForCurrentThread() - warmStart;
        int players = 0;
        foreach (var s in sounds.Sources.Values) players += s.Transform.ChildCount;

        // Made before the measured frames, so only the frames' own allocations count.
        var times = new double[frames];
        Action playing = () => Frame(play: true), silent = () => Frame(play: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Time(times, playing);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double withPlays = Median(times);
        host.RunSeconds(1); // let the last players end
        Time(times, silent);
        double without = Median(times);

        int voices = host.Engine.Audio.MaxVoices;
        Console.WriteLine($"sound pool: {PlaysPerSecond} one-shots a second for {Seconds:0} s at {Fps} fps, {played} plays in all (voices {voices}, dropped {host.Engine.Audio.DroppedCount})");
        Console.WriteLine($"  warm-up ({WarmupRuns} x {Seconds:0} s of the same load, clips generated on first play): {warmBytes} B, {players} players made");
        Console.WriteLine($"  allocated after it: {bytes} B over {frames} frames, {(double)bytes / frames:0.##} B per frame (goal 0)");
        Console.WriteLine($"  frame with plays: median {withPlays:0.0000} ms; without: {without:0.0000} ms; ratio {withPlays / without:0.000}");
        return bytes == 0 ? 0 : 1;
    }

    private static void Time(double[] times, Action frame)
    {
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    private static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
