using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.DevFlow.Authoring;

/// <summary>
/// Writes the worlds of <see cref="WorldRecipes"/> into a content folder: the world list, each world's materials and
/// its level scene. Each hoop is then placed by playing the chunk: first where its recipe's drag comes down, then its
/// ring is scaled over a few rounds of the level checker's grid until about the recipe's share of drags wins.
/// Economy values already in the world list (multipliers) are kept; a new world takes the recipe's.
/// </summary>
public static class WorldAuthoring
{
    public const float MinRing = 0.5f;
    public const float MaxRing = 1.6f;

    public static void Run(TextWriter output, string contentRoot, int rounds = 5, int? parallelism = null)
    {
        var worlds = WorldRecipes.All;
        WriteWorldList(contentRoot, worlds);
        foreach (var w in worlds) WriteMaterials(contentRoot, w);
        var hoops = worlds.Select(w => w.Chunks.Select(c => new HoopPlacement(new Vector3(0, c.HoopHeight, 18), 0, c.RingScale)).ToArray()).ToArray();
        WriteScenes(contentRoot, worlds, hoops, hoopPieces: false);

        var jobs = worlds.SelectMany((w, wi) => w.Chunks.Select((_, ci) => (World: wi, Chunk: ci))).ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism ?? LevelChecker.DefaultParallelism };
        Action<EngineLogLevel, string> quiet = (_, _) => { };
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            Parallel.ForEach(jobs, options, job =>
            {
                using var scope = Registry.BeginScope();
                var recipe = worlds[job.World].Chunks[job.Chunk];
                using var session = LevelSession.Open(job.World, job.Chunk, contentRoot, log: quiet);
                var origin = new Vector3(0, 0, SceneBuilder.ChunkSpacing * job.Chunk);
                var found = FlightProbe.DescentThrough(session, recipe.Angle, recipe.Fraction, recipe.HoopHeight);
                if (found is { } d)
                {
                    float yaw = MathF.Atan2(d.Heading.X, d.Heading.Z) * 180f / MathF.PI;
                    hoops[job.World][job.Chunk] = hoops[job.World][job.Chunk] with { Spot = d.Point - origin, Yaw = yaw };
                }
                else
                {
                    lock (output) output.WriteLine($"{worlds[job.World].Scene} chunk {job.Chunk + 1}: the drag {recipe.Angle}° at {recipe.Fraction:P0} never comes down through {recipe.HoopHeight}");
                }
            });
            WriteScenes(contentRoot, worlds, hoops);

            // The best ring seen for each chunk and the share it gave: flights that meet magnets and fans do not
            // answer a ring change smoothly, so the closest measured setting is kept rather than the last guess.
            var best = new (float Ring, float Share)[jobs.Length];
            for (int i = 0; i < best.Length; i++) best[i] = (float.NaN, -1f);
            for (int round = 1; round <= rounds; round++)
            {
                var shares = new float[jobs.Length];
                Parallel.For(0, jobs.Length, options, i =>
                {
                    using var scope = Registry.BeginScope();
                    shares[i] = LevelChecker.CheckChunk(jobs[i].World, jobs[i].Chunk, contentRoot, log: quiet).WinShare;
                });
                int settled = 0;
                for (int i = 0; i < jobs.Length; i++)
                {
                    var (w, c) = jobs[i];
                    var recipe = worlds[w].Chunks[c];
                    var hoop = hoops[w][c];
                    float share = shares[i], target = recipe.TargetShare;
                    if (best[i].Share < 0 || Miss(share, target) < Miss(best[i].Share, target)) best[i] = (hoop.RingScale, share);
                    if (Miss(share, target) <= 0.2f) { settled++; continue; }
                    // The share goes roughly with the area the ring catches.
                    float factor = share <= 0f ? 1.3f : Math.Clamp(MathF.Sqrt(target / share), 0.75f, 1.35f);
                    hoops[w][c] = hoop with { RingScale = Math.Clamp(hoop.RingScale * factor, MinRing, MaxRing) };
                }
                output.WriteLine($"round {round}: {settled} of {jobs.Length} chunks near their share");
                if (settled == jobs.Length || round == rounds) break;
                WriteScenes(contentRoot, worlds, hoops);
            }

            // Keep the best ring of each chunk, then put each world's chunks in order of falling share, so the world
            // gets harder as it goes; a chunk's hoop and pieces stand where they did, relative to its slingshot.
            var ordered = new List<WorldRecipe>();
            var orderedHoops = new List<HoopPlacement[]>();
            for (int w = 0; w < worlds.Count; w++)
            {
                var indices = Enumerable.Range(0, worlds[w].Chunks.Count).ToList();
                int Job(int c) => Array.FindIndex(jobs, j => j.World == w && j.Chunk == c);
                foreach (int c in indices) hoops[w][c] = hoops[w][c] with { RingScale = best[Job(c)].Ring };
                // The game's very first chunk stays first: it is the one built to be won by the plainest drag.
                var order = indices.Where(c => w > 0 || c > 0).OrderByDescending(c => best[Job(c)].Share).ThenBy(c => c).ToList();
                if (w == 0) order.Insert(0, 0);
                var chunks = order.Select((c, k) => worlds[w].Chunks[c] with { DesiredStats = WorldRecipes.StatsAt(w, k) }).ToList();
                ordered.Add(worlds[w] with { Chunks = chunks });
                orderedHoops.Add(order.Select(c => hoops[w][c]).ToArray());
                foreach (var (c, k) in order.Select((c, k) => (c, k)))
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-10} chunk {1,2} (recipe {2,2}): {3,5:0.0}% (aiming at {4:0}%), ring {5:0.00}",
                        worlds[w].Scene, k + 1, c + 1, best[Job(c)].Share * 100, worlds[w].Chunks[c].TargetShare * 100, best[Job(c)].Ring));
            }
            WriteScenes(contentRoot, ordered, orderedHoops.ToArray());
        }
        finally
        {
            Console.SetOut(console);
        }
    }

    private static float Miss(float share, float target) => MathF.Abs(share - target) / target;

    private static void WriteScenes(string contentRoot, IReadOnlyList<WorldRecipe> worlds, HoopPlacement[][] hoops, bool hoopPieces = true)
    {
        for (int w = 0; w < worlds.Count; w++)
            File.WriteAllText(Path.Combine(contentRoot, "Scenes", worlds[w].Scene + ".json"), JsonText.Write(SceneBuilder.Build(worlds[w], hoops[w], hoopPieces)));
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
