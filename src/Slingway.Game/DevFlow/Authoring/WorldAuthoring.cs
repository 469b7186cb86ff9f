using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.DevFlow.Authoring;

/// <summary>
/// Writes the worlds of <see cref="WorldRecipes"/> into a content folder: the world list, each world's materials and
/// its level scene. Each hoop is placed by playing the chunk: where its recipe's drag comes down, then its ring is
/// scaled over a few rounds of the level checker's grid until about the recipe's share of drags wins, the straight
/// full pull misses and the upgraded car still wins. A world's chunks are put in order of falling share once, before
/// the rings are tuned: a flight is sensitive enough to where along the level it happens that every figure is
/// measured where the chunk finally stands. Economy values already in the world list (multipliers) are kept; a new
/// world takes the recipe's.
/// </summary>
public static class WorldAuthoring
{
    public const float MinRing = 0.5f;
    public const float MaxRing = 1.7f;

    private sealed record Job(int World, int Chunk);

    private sealed class Tuning(ChunkRecipe recipe, HoopPlacement hoop)
    {
        public ChunkRecipe Recipe = recipe;
        public HoopPlacement Hoop = hoop;
        public HoopPlacement? Best;
        public ChunkRecipe? BestRecipe;
        public float BestScore = float.MaxValue;
        public float BestShare;
    }

    public static void Run(TextWriter output, string contentRoot, int rounds = 7, int? parallelism = null)
    {
        var recipes = WorldRecipes.All;
        WriteWorldList(contentRoot, recipes);
        foreach (var w in recipes) WriteMaterials(contentRoot, w);
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism ?? LevelChecker.DefaultParallelism };
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            var tunings = recipes.Select(w => w.Chunks.Select(c => new Tuning(c, new HoopPlacement(new Vector3(0, c.HoopHeight, 18), 0, c.RingScale))).ToList()).ToList();
            Probe(output, contentRoot, recipes, tunings, options);

            // Each world is put in order of falling share, its hoops placed again where the chunks now stand, and its
            // rings tuned there; a second pass orders by the tuned shares and tunes once more.
            var first = Measure(contentRoot, recipes, tunings, options, upgraded: false);
            var shareOf = All(tunings).ToDictionary(p => p.Tuning, p => first[p].WinShare);
            for (int pass = 0; pass < 2; pass++)
            {
                for (int w = 0; w < recipes.Count; w++)
                {
                    var list = tunings[w];
                    // The game's very first chunk stays first: it is the one built to be won by the plainest drag.
                    var order = list.Where((_, c) => w > 0 || c > 0).OrderByDescending(t => shareOf[t]).ThenBy(list.IndexOf).ToList();
                    if (w == 0) order.Insert(0, list[0]);
                    for (int k = 0; k < order.Count; k++)
                    {
                        var t = order[k];
                        t.Recipe = t.Recipe with { DesiredStats = WorldRecipes.StatsAt(w, k) };
                        t.Best = null;
                        t.BestRecipe = null;
                        t.BestScore = float.MaxValue;
                    }
                    tunings[w] = order;
                }
                Probe(output, contentRoot, recipes, tunings, options);
                int passRounds = pass == 0 ? rounds : Math.Max(2, rounds / 2);
                for (int round = 1; round <= passRounds; round++)
                {
                    var reports = Measure(contentRoot, recipes, tunings, options, upgraded: false);
                    int settled = 0;
                    bool moved = false;
                    foreach (var (w, t) in All(tunings))
                    {
                        var r = reports[(w, t)];
                        bool opening = w == 0 && tunings[0][0] == t;
                        float score = Miss(r.WinShare, t.Recipe.TargetShare) + (r.StraightFullWins && !opening ? 1f : 0f) + (CheckerRules.InBand(r) ? 0f : 1f);
                        if (score < t.BestScore) { t.BestScore = score; t.Best = t.Hoop; t.BestRecipe = t.Recipe; t.BestShare = r.WinShare; }
                        if (score <= 0.2f) { settled++; continue; }
                        if (r.StraightFullWins && !opening)
                        {
                            // The straight full pull comes down on the hoop (or banks in off its board): the chunk is built
                            // around a drag further off the line, and its hoop goes where that one comes down.
                            var recipe = t.Recipe;
                            t.Recipe = MathF.Abs(recipe.Angle) < 10f
                                ? recipe with { Angle = recipe.Angle + (recipe.Angle < 0 ? -2f : 2f) }
                                : recipe with { Fraction = MathF.Max(0.5f, recipe.Fraction - 0.1f) };
                            moved = true;
                            continue;
                        }
                        // The share goes roughly with the area the ring catches.
                        float factor = r.WinShare <= 0f ? 1.3f : Math.Clamp(MathF.Sqrt(t.Recipe.TargetShare / r.WinShare), 0.75f, 1.35f);
                        t.Hoop = t.Hoop with { RingScale = Math.Clamp(t.Hoop.RingScale * factor, MinRing, MaxRing) };
                    }
                    output.WriteLine($"round {round}: {settled} of {tunings.Sum(t => t.Count)} chunks near their share");
                    if (settled == tunings.Sum(t => t.Count) || round == passRounds) break;
                    if (moved) Probe(output, contentRoot, recipes, tunings, options);
                    else WriteScenes(contentRoot, recipes, tunings);
                }
                foreach (var (_, t) in All(tunings))
                {
                    t.Recipe = t.BestRecipe ?? t.Recipe;
                    t.Hoop = t.Best ?? t.Hoop;
                    shareOf[t] = t.BestShare;
                }
            }
            foreach (var (_, t) in All(tunings)) t.Recipe = t.BestRecipe ?? t.Recipe;
            foreach (var (_, t) in All(tunings)) t.Hoop = t.Best ?? t.Hoop;
            WriteScenes(contentRoot, recipes, tunings);

            // The upgraded car must win too: a hoop it flies over gets a little wider until it does.
            for (int pass = 0; pass < 3; pass++)
            {
                var upgraded = Measure(contentRoot, recipes, tunings, options, upgraded: true);
                var lost = All(tunings).Where(p => !upgraded[p].Winnable).ToList();
                if (lost.Count == 0) break;
                foreach (var (w, t) in lost)
                {
                    output.WriteLine($"{recipes[w].Scene} chunk {tunings[w].IndexOf(t) + 1}: the upgraded car cannot win; the ring grows");
                    t.Hoop = t.Hoop with { RingScale = Math.Min(MaxRing, t.Hoop.RingScale * 1.15f) };
                }
                WriteScenes(contentRoot, recipes, tunings);
            }

            foreach (var (w, t) in All(tunings))
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-10} chunk {1,2}: {2,5:0.0}% (aiming at {3:0}%), ring {4:0.00}",
                    recipes[w].Scene, tunings[w].IndexOf(t) + 1, t.BestShare * 100, t.Recipe.TargetShare * 100, t.Hoop.RingScale));
        }
        finally
        {
            Console.SetOut(console);
        }
    }

    private static IEnumerable<(int World, Tuning Tuning)> All(List<List<Tuning>> tunings) =>
        tunings.SelectMany((list, w) => list.Select(t => (w, t)));

    /// <summary>Puts each hoop where its drag comes down, in the chunks' present order; the pieces placed from the hoop stand aside meanwhile.</summary>
    private static void Probe(TextWriter output, string contentRoot, IReadOnlyList<WorldRecipe> recipes, List<List<Tuning>> tunings, ParallelOptions options)
    {
        WriteScenes(contentRoot, recipes, tunings, hoopPieces: false);
        Action<EngineLogLevel, string> quiet = (_, _) => { };
        Parallel.ForEach(All(tunings).ToList(), options, p =>
        {
            var (w, t) = p;
            int c = tunings[w].IndexOf(t);
            using var scope = Registry.BeginScope();
            using var session = LevelSession.Open(w, c, contentRoot, log: quiet);
            var origin = new Vector3(0, 0, SceneBuilder.ChunkSpacing * c);
            if (FlightProbe.DescentThrough(session, t.Recipe.Angle, t.Recipe.Fraction, t.Recipe.HoopHeight) is { } d)
                t.Hoop = t.Hoop with { Spot = d.Point - origin, Yaw = MathF.Atan2(d.Heading.X, d.Heading.Z) * 180f / MathF.PI };
            else
                lock (output) output.WriteLine($"{recipes[w].Scene} chunk {c + 1}: the drag {t.Recipe.Angle}° at {t.Recipe.Fraction:P0} never comes down through {t.Recipe.HoopHeight}");
        });
        WriteScenes(contentRoot, recipes, tunings);
    }

    private static Dictionary<(int, Tuning), ChunkReport> Measure(string contentRoot, IReadOnlyList<WorldRecipe> recipes, List<List<Tuning>> tunings,
        ParallelOptions options, bool upgraded)
    {
        Action<EngineLogLevel, string> quiet = (_, _) => { };
        var all = All(tunings).ToList();
        var reports = new ChunkReport[all.Count];
        Parallel.For(0, all.Count, options, i =>
        {
            var (w, t) = all[i];
            using var scope = Registry.BeginScope();
            reports[i] = LevelChecker.CheckChunk(w, tunings[w].IndexOf(t), contentRoot, upgraded ? ExpectedUpgrades.OnReaching(w, tunings[w].IndexOf(t)) : PlayerUpgrades.None, quiet);
        });
        return all.Select((p, i) => (p, reports[i])).ToDictionary(x => x.p, x => x.Item2);
    }

    private static float Miss(float share, float target) => MathF.Abs(share - target) / target;

    private static void WriteScenes(string contentRoot, IReadOnlyList<WorldRecipe> recipes, List<List<Tuning>> tunings, bool hoopPieces = true)
    {
        for (int w = 0; w < recipes.Count; w++)
        {
            var world = recipes[w] with { Chunks = tunings[w].Select(t => t.Recipe).ToList() };
            var scene = SceneBuilder.Build(world, tunings[w].Select(t => t.Hoop).ToList(), hoopPieces);
            File.WriteAllText(Path.Combine(contentRoot, "Scenes", world.Scene + ".json"), JsonText.Write(scene));
        }
    }

    private static void WriteMaterials(string contentRoot, WorldRecipe world)
    {
        var folder = Path.Combine(contentRoot, "Materials", "World", world.Name);
        Directory.CreateDirectory(folder);
        foreach (var (name, colour) in new[] { ("Ground", world.Look.Ground), ("Road", world.Look.Road), ("Line", world.Look.Line) })
            File.WriteAllText(Path.Combine(folder, name + ".json"), JsonText.Write(new JsonObject { ["color"] = colour }));
    }

    private static void WriteWorldList(string contentRoot, IReadOnlyList<WorldRecipe> worlds)
    {
        var path = Path.Combine(contentRoot, "Configs", "Worlds", "WorldsConfigs.json");
        var kept = new Dictionary<string, JsonObject>();
        if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path))?["worlds"] is JsonArray old)
            foreach (var o in old.OfType<JsonObject>())
                if ((string?)o["name"] is { } n) kept[n] = o;

        var list = new JsonArray();
        for (int i = 0; i < worlds.Count; i++)
        {
            var w = worlds[i];
            kept.TryGetValue(w.Name, out var before);
            var level = before?["levelsConfig"]?["config"] as JsonObject;
            JsonNode Keep(JsonObject? from, string key, JsonNode fallback) => from?[key]?.DeepClone() ?? fallback;
            list.Add(new JsonObject
            {
                ["name"] = w.Name,
                ["dataName"] = w.DataName,
                ["defaultUnlocked"] = i == 0,
                ["incomeMultiplier"] = Keep(before, "incomeMultiplier", w.IncomeMultiplier),
                ["icon"] = "",
                ["levelsConfig"] = new JsonObject
                {
                    ["config"] = new JsonObject
                    {
                        ["sceneName"] = w.Scene,
                        ["displayName"] = w.Display,
                        ["slingShotModifier"] = Keep(level, "slingShotModifier", JsonText.Num(w.SlingShotModifier)),
                        ["rewardMultiplier"] = Keep(level, "rewardMultiplier", JsonText.Num(w.RewardMultiplier)),
                        ["powerMeterGems"] = w.PowerMeterGems,
                        ["chunksCount"] = w.Chunks.Count,
                    },
                },
            });
        }
        list.Add(new JsonObject { ["name"] = WorldRecipes.PlaceholderName, ["dataName"] = WorldRecipes.PlaceholderDataName, ["empty"] = true });
        File.WriteAllText(path, JsonText.Write(new JsonObject { ["worlds"] = list }));
    }
}
