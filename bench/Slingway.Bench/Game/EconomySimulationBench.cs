using System.Diagnostics;
using Slingway.Game.DevFlow.Simulation;

namespace Slingway.Bench.Game;

/// <summary>
/// "economy": the economy simulation playing the whole game headless, against the time a player spends on it: the
/// minutes of play it reports (frames plus the player's own time around them) and, stricter, the frames alone, both
/// per second of wall clock in the same runs. The bar is 200x the minutes of play.
/// </summary>
public static class EconomySimulationBench
{
    public const double Bar = 200;

    public static int Run()
    {
        Console.WriteLine("economy simulation benchmark (Release, headless, the whole game per run)");
        // Warm-up: compiling and the runtime's recompiling.
        EconomySimulation.Run(seed: 100, worldLimit: 1);
        EconomySimulation.Run(seed: 101);
        var ratios = new List<(double Play, double Frames, double Wall, double Minutes)>();
        for (int seed = 1; seed <= 5; seed++)
        {
            var clock = Stopwatch.StartNew();
            var result = EconomySimulation.Run(seed);
            double wall = clock.Elapsed.TotalSeconds;
            ratios.Add((result.PlaySeconds / wall, result.SimulatedSeconds / wall, wall, result.Minutes));
        }
        foreach (var (play, frames, wall, minutes) in ratios)
            Console.WriteLine($"  {minutes,5:F1} min of play in {wall,5:F2} s: {play,5:F0}x the play time, {frames,5:F0}x the frames' time");
        var sorted = ratios.Select(r => r.Play).Order().ToList();
        var framesSorted = ratios.Select(r => r.Frames).Order().ToList();
        double median = sorted[2];
        Console.WriteLine($"  median: {median:F0}x real time of play ({framesSorted[2]:F0}x of frames); bar {Bar:F0}x: {(median >= Bar ? "met" : "NOT MET")}");
        return median >= Bar ? 0 : 1;
    }
}
