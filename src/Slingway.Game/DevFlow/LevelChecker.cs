using System.Globalization;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Plays every chunk of every level headless with the real code and physics and searches the drag (angle off
/// straight back and fraction of the longest drag) for wins. A new player's slingshot is used (no upgrades), so
/// every chunk must be winnable before anything is bought. Runs are deterministic: the same content gives the same
/// report.
/// </summary>
public static class LevelChecker
{
    public static readonly float[] Angles = [0f, -2f, 2f, -4f, 4f, -7f, 7f];
    public const float FractionStep = 0.03f;
    public const float MinFraction = 0.12f;

    /// <summary>The command line entry: prints one line per chunk; true when every chunk can be won.</summary>
    public static bool RunCommand(TextWriter output, string? contentRoot = null)
    {
        var reports = new List<ChunkReport>();
        var started = DateTime.UtcNow;
        var previousSink = EngineLog.Sink;
        // The checker's own lines are the report; the game's log is quiet unless something is wrong.
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) output.WriteLine("  [" + level + "] " + message); };
        // Analytics and framework lines go to the console; the report goes to output only.
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            // Every level loads before any is played: a broken one is reported at once, not after the others' search.
            var worlds = Worlds(contentRoot, out var broken);
            if (broken.Count > 0)
            {
                foreach (var e in broken)
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-10} cannot be loaded: {1}", e.SceneName, e.Problem));
                output.WriteLine(broken.Count == 1 ? "1 level cannot be loaded; no chunk was checked" : $"{broken.Count} levels cannot be loaded; no chunk was checked");
                return false;
            }
            foreach (var world in worlds)
            {
                for (int chunk = 0; chunk < world.Chunks; chunk++)
                {
                    var report = CheckChunk(world.Index, chunk, contentRoot);
                    reports.Add(report);
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "{0,-10} chunk {1}: {2,5:0.0}% of {3} drags win{4}", report.Scene, report.Chunk + 1, report.WinShare * 100f, report.Shots,
                        report.Winnable ? string.Format(CultureInfo.InvariantCulture, " (best: {0:0}° at {1:0}%)", report.BestAngle, report.BestFraction * 100f) : "  CANNOT BE WON"));
                }
            }
        }
        finally
        {
            EngineLog.Sink = previousSink;
            Console.SetOut(console);
        }
        int bad = reports.Count(r => !r.Winnable);
        double wall = (DateTime.UtcNow - started).TotalSeconds;
        double simulated = reports.Sum(r => r.SimulatedSeconds);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} chunks checked in {1:0.0} s ({2:0} s of play, {3:0}x real time); {4}", reports.Count,
            wall, simulated, wall > 0 ? simulated / wall : 0, bad == 0 ? "every chunk can be won" : bad + " cannot be won"));
        return bad == 0 && reports.Count > 0;
    }

    /// <summary>Every drag of the search grid on one chunk.</summary>
    public static ChunkReport CheckChunk(int worldIndex, int chunkIndex, string? contentRoot = null)
    {
        using var session = LevelSession.Open(worldIndex, chunkIndex, contentRoot);
        string scene = WorldsConfigs.Instance.CurrentLevel?.SceneName ?? "?";
        int shots = 0, wins = 0;
        float bestAngle = 0f, bestFraction = 0f, bestScore = -1f;
        foreach (float angle in Angles)
        {
            for (float f = MinFraction; f <= 1.0001f; f += FractionStep)
            {
                float fraction = MathF.Min(f, 1f);
                var result = LevelShooter.Shoot(session, angle, fraction);
                shots++;
                if (result == ShotResult.Won)
                {
                    wins++;
                    // The most forgiving aim: straightest, then strongest.
                    float score = 100f - MathF.Abs(angle) * 10f + fraction;
                    if (score > bestScore) { bestScore = score; bestAngle = angle; bestFraction = fraction; }
                }
                session.Restart();
            }
        }
        return new ChunkReport(worldIndex, scene, chunkIndex, shots, wins, bestAngle, bestFraction, session.Engine.Time.Time);
    }

    /// <summary>The worlds with a level and the chunks of each; the levels that cannot be loaded go to <paramref name="broken"/>.</summary>
    private static List<(int Index, int Chunks)> Worlds(string? contentRoot, out List<LevelLoadException> broken)
    {
        var indices = new List<int>();
        using (LevelSession.OpenGame(contentRoot))
        {
            var worlds = WorldsConfigs.Instance.Worlds;
            for (int i = 0; i < worlds.Count; i++)
                if (worlds[i] is not EmptyWorldConfig && worlds[i].LevelsConfig is not null) indices.Add(i);
        }
        var list = new List<(int, int)>();
        broken = new List<LevelLoadException>();
        foreach (int i in indices)
        {
            // The level's own chunks count, not the authored progress figure: every chunk in the scene is checked.
            try { list.Add((i, CountChunks(i, contentRoot))); }
            catch (LevelLoadException e) { broken.Add(e); }
        }
        return list;
    }

    private static int CountChunks(int world, string? contentRoot)
    {
        using var session = LevelSession.Open(world, 0, contentRoot);
        return LevelChunksController.Instance?.Chunks.Count ?? 0;
    }
}
