using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Prefs;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Plays every chunk of every level headless with the real code and physics over a grid of drags (angle off
/// straight back, fraction of the longest drag), once with a new player's bare car and once with the upgrades a
/// player has on reaching the chunk (<see cref="ExpectedUpgrades"/>), and holds the content to the rules of
/// <see cref="CheckerRules"/>. Chunks are played in parallel, each in a registry scope of its own; the same content
/// always gives the same report.
/// </summary>
public static class LevelChecker
{
    public static readonly float[] Angles = [-12f, -10f, -8f, -6f, -4f, -2f, 0f, 2f, 4f, 6f, 8f, 10f, 12f];
    public static readonly float[] Fractions = [0.2f, 0.25f, 0.3f, 0.35f, 0.4f, 0.45f, 0.5f, 0.55f, 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 0.95f, 1f];

    /// <summary>Every drag of the grid, angle by angle.</summary>
    public static IReadOnlyList<(float Angle, float Fraction)> Drags { get; } =
        Angles.SelectMany(a => Fractions.Select(f => (a, f))).ToArray();

    /// <summary>How many chunks play at once: half the machine's cores, at most eight; SLINGWAY_CHECK_THREADS overrides.</summary>
    public static int DefaultParallelism =>
        int.TryParse(Environment.GetEnvironmentVariable("SLINGWAY_CHECK_THREADS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>The command line entry: prints one line per chunk and the rules' verdict; true when every rule holds.</summary>
    public static bool RunCommand(TextWriter output, string? contentRoot = null, int? parallelism = null)
    {
        var started = DateTime.UtcNow;
        var sink = Sink(output);
        // Analytics and framework lines go to the console; the report goes to output only.
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            // Every level loads before any is played: a broken one is reported at once, not after the others' search.
            var worlds = Worlds(contentRoot, sink, out var broken);
            if (broken.Count > 0)
            {
                foreach (var e in broken)
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-10} cannot be loaded: {1}", e.SceneName, e.Problem));
                output.WriteLine(broken.Count == 1 ? "1 level cannot be loaded; no chunk was checked" : $"{broken.Count} levels cannot be loaded; no chunk was checked");
                return false;
            }
            var result = CheckAll(worlds, contentRoot, parallelism ?? DefaultParallelism, sink);
            foreach (var (fresh, upgraded) in result.Fresh.Zip(result.Upgraded)) output.WriteLine(Line(fresh, upgraded));

            double wall = (DateTime.UtcNow - started).TotalSeconds;
            double simulated = result.Fresh.Concat(result.Upgraded).Sum(r => r.SimulatedSeconds);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} chunks checked twice in {1:0.0} s ({2:0} s of play, {3:0}x real time)",
                result.Fresh.Count, wall, simulated, wall > 0 ? simulated / wall : 0));
            var problems = CheckerRules.Broken(result.Fresh, result.Upgraded);
            foreach (var p in problems) output.WriteLine("rule broken: " + p);
            if (problems.Count == 0) output.WriteLine("every rule holds");
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "straight full pull wins {0} of {1} chunks",
                result.Fresh.Count(r => r.StraightFullWins), result.Fresh.Count));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} chunks outside {1:0}-{2:0} %",
                result.Fresh.Count(r => !CheckerRules.InBand(r)), CheckerRules.MinShare * 100, CheckerRules.MaxShare * 100));
            return problems.Count == 0 && result.Fresh.Count > 0;
        }
        finally
        {
            Console.SetOut(console);
        }
    }

    /// <summary>The reports of every chunk of every level, as a new player and with the expected upgrades, in level order.</summary>
    public sealed record CheckResult(IReadOnlyList<ChunkReport> Fresh, IReadOnlyList<ChunkReport> Upgraded);

    /// <summary>Checks every chunk of every level of <paramref name="contentRoot"/>; throws when a level cannot be loaded.</summary>
    public static CheckResult CheckAll(string? contentRoot = null, int? parallelism = null)
    {
        var worlds = Worlds(contentRoot, null, out var broken);
        if (broken.Count > 0) throw broken[0];
        return CheckAll(worlds, contentRoot, parallelism ?? DefaultParallelism, null);
    }

    private static CheckResult CheckAll(List<WorldChunks> worlds, string? contentRoot, int parallelism, Action<EngineLogLevel, string>? sink)
    {
        var jobs = new List<(WorldChunks World, int Chunk, bool Upgraded)>();
        foreach (var w in worlds)
            for (int c = 0; c < w.Chunks; c++)
            {
                jobs.Add((w, c, false));
                jobs.Add((w, c, true));
            }
        var reports = new ChunkReport[jobs.Count];
        // The longest chunks first would balance better, but the order of the jobs does not change any report.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) }, i =>
        {
            using var scope = Registry.BeginScope();
            var (world, chunk, upgraded) = jobs[i];
            reports[i] = CheckChunk(world.Index, chunk, contentRoot, upgraded ? ExpectedUpgrades.OnReaching(world.Index, chunk) : PlayerUpgrades.None, sink);
        });
        return new CheckResult(reports.Where((_, i) => !jobs[i].Upgraded).ToArray(), reports.Where((_, i) => jobs[i].Upgraded).ToArray());
    }

    /// <summary>Every drag of the grid on one chunk, with the given upgrades bought in that world.</summary>
    public static ChunkReport CheckChunk(int worldIndex, int chunkIndex, string? contentRoot = null, PlayerUpgrades upgrades = default,
        Action<EngineLogLevel, string>? log = null)
    {
        using var session = LevelSession.Open(worldIndex, chunkIndex, contentRoot, preferences: Preferences(worldIndex, upgrades, contentRoot), log: log);
        string scene = WorldsConfigs.Instance.CurrentLevel?.SceneName ?? "?";
        var won = new bool[Drags.Count];
        int wins = 0;
        float bestAngle = 0f, bestFraction = 0f, bestScore = -1f;
        for (int i = 0; i < Drags.Count; i++)
        {
            var (angle, fraction) = Drags[i];
            if (LevelShooter.Shoot(session, angle, fraction) == ShotResult.Won)
            {
                won[i] = true;
                wins++;
                // The most forgiving aim: straightest, then strongest.
                float score = Forgiveness(angle, fraction);
                if (score > bestScore) { bestScore = score; bestAngle = angle; bestFraction = fraction; }
            }
            session.Restart();
        }
        return new ChunkReport(worldIndex, scene, chunkIndex, Drags.Count, wins, bestAngle, bestFraction, session.Engine.Time.Time)
        {
            Upgrades = upgrades,
            Won = won,
        };
    }

    /// <summary>
    /// The most forgiving drag of the grid that wins the chunk for a new player (straightest, then strongest: the
    /// report's best drag), tried in that order and stopping at the first win; null when none wins.
    /// </summary>
    public static (float Angle, float Fraction)? WinningDrag(int worldIndex, int chunkIndex, string? contentRoot = null)
    {
        using var session = LevelSession.Open(worldIndex, chunkIndex, contentRoot);
        foreach (var (angle, fraction) in Drags.OrderByDescending(d => Forgiveness(d.Angle, d.Fraction)))
        {
            if (LevelShooter.Shoot(session, angle, fraction) == ShotResult.Won) return (angle, fraction);
            session.Restart();
        }
        return null;
    }

    private static float Forgiveness(float angle, float fraction) => 100f - MathF.Abs(angle) * 10f + fraction;

    /// <summary>A new player's store holding only the bought levels of the world's slingshot and ball.</summary>
    private static IPreferenceStore? Preferences(int worldIndex, PlayerUpgrades upgrades, string? contentRoot)
    {
        if (upgrades.IsNone) return null;
        string dataName;
        var names = new Dictionary<UpgradableType, string>();
        using (LevelSession.OpenGame(contentRoot))
        {
            dataName = WorldsConfigs.Instance.Worlds[worldIndex].DataName;
            foreach (var u in UpgradablesConfig.Instance.Upgradables) names.TryAdd(u.Type, u.AssetName);
        }
        var store = new InMemoryPreferenceStore();
        if (names.TryGetValue(UpgradableType.SlingShot, out var sling)) store.SetInt(dataName + sling, upgrades.SlingShotLevel);
        if (names.TryGetValue(UpgradableType.Ball, out var ball)) store.SetInt(dataName + ball, upgrades.BallLevel);
        return store;
    }

    public static string Line(ChunkReport fresh, ChunkReport upgraded)
    {
        var (a0, a1) = fresh.AngleRange;
        var (f0, f1) = fresh.FractionRange;
        string found = fresh.Winnable
            ? string.Format(CultureInfo.InvariantCulture, "angles {0,3:0}..{1,3:0}°  power {2,3:0}..{3,3:0}%{4}", a0, a1, f0 * 100, f1 * 100,
                fresh.StraightFullWins ? "  straight full pull wins" : "")
            : "CANNOT BE WON";
        string withUpgrades = upgraded.Winnable
            ? string.Format(CultureInfo.InvariantCulture, "{0,5:0.0}%", upgraded.WinShare * 100)
            : "CANNOT BE WON";
        return string.Format(CultureInfo.InvariantCulture, "{0,-10} chunk {1,2}: {2,5:0.0}% of {3} drags win  {4}  | upgraded ({5}): {6}",
            fresh.Scene, fresh.Chunk + 1, fresh.WinShare * 100f, fresh.Shots, found, upgraded.Upgrades, withUpgrades);
    }

    private static Action<EngineLogLevel, string> Sink(TextWriter output)
    {
        var gate = new object();
        // The checker's own lines are the report; the game's log is quiet unless something is wrong.
        return (level, message) =>
        {
            if (level < EngineLogLevel.Warning) return;
            lock (gate) output.WriteLine("  [" + level + "] " + message);
        };
    }

    private sealed record WorldChunks(int Index, int Chunks);

    /// <summary>The worlds with a level and the chunks of each; the levels that cannot be loaded go to <paramref name="broken"/>.</summary>
    private static List<WorldChunks> Worlds(string? contentRoot, Action<EngineLogLevel, string>? sink, out List<LevelLoadException> broken)
    {
        var indices = new List<int>();
        using (LevelSession.OpenGame(contentRoot, sink))
        {
            var worlds = WorldsConfigs.Instance.Worlds;
            for (int i = 0; i < worlds.Count; i++)
                if (worlds[i] is not EmptyWorldConfig && worlds[i].LevelsConfig is not null) indices.Add(i);
        }
        var list = new List<WorldChunks>();
        broken = new List<LevelLoadException>();
        foreach (int i in indices)
        {
            // The level's own chunks count, not the authored progress figure: every chunk in the scene is checked.
            try { list.Add(new WorldChunks(i, CountChunks(i, contentRoot, sink))); }
            catch (LevelLoadException e) { broken.Add(e); }
        }
        return list;
    }

    private static int CountChunks(int world, string? contentRoot, Action<EngineLogLevel, string>? sink)
    {
        using var session = LevelSession.Open(world, 0, contentRoot, log: sink);
        return LevelChunksController.Instance?.Chunks.Count ?? 0;
    }
}
