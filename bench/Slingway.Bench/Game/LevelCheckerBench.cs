using System.Diagnostics;
using Slingway.Engine;
using Slingway.Game.DevFlow;

namespace Slingway.Bench.Game;

/// <summary>
/// "checker": how fast the level checker plays, as game time played over wall time: one chunk's whole drag grid on
/// one thread (the first chunk of every world, median of them), then every chunk of every level twice (new player and
/// upgraded) in parallel, as the command and the content test run it.
/// </summary>
public static class LevelCheckerBench
{
    public static int Run()
    {
        Console.WriteLine("level checker (Release, headless, game time played / wall time)");
        Console.SetOut(TextWriter.Null);
        var console = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        try
        {
            // Warm-up: the first chunk pays for compiling and loading.
            LevelChecker.CheckChunk(0, 0);
            var ratios = new List<double>();
            int worlds;
            using (LevelSession.OpenGame()) worlds = Slingway.Game.Progression.WorldsConfigs.Instance.Worlds.Count(w => w.LevelsConfig is not null);
            for (int w = 0; w < worlds; w++)
            {
                var clock = Stopwatch.StartNew();
                var report = LevelChecker.CheckChunk(w, 0);
                double ratio = report.SimulatedSeconds / clock.Elapsed.TotalSeconds;
                ratios.Add(ratio);
                console.WriteLine($"  {report.Scene} chunk 1, one thread: {report.SimulatedSeconds:F0} s of play in {clock.Elapsed.TotalSeconds:F2} s, {ratio:F0}x real time");
            }
            ratios.Sort();
            console.WriteLine($"  one chunk on one thread: {ratios[ratios.Count / 2]:F0}x real time (median over {ratios.Count} worlds)");

            int threads = LevelChecker.DefaultParallelism;
            var all = Stopwatch.StartNew();
            var result = LevelChecker.CheckAll();
            double played = result.Fresh.Concat(result.Upgraded).Sum(r => r.SimulatedSeconds);
            console.WriteLine($"  every chunk twice on {threads} threads: {played:F0} s of play in {all.Elapsed.TotalSeconds:F1} s, {played / all.Elapsed.TotalSeconds:F0}x real time");
        }
        finally
        {
            Registry.Reset();
        }
        return 0;
    }
}
