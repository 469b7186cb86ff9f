/*
 * Checks the shipped worlds purely as JSON, without starting the engine. Worlds() reads
 * WorldsConfigs.json, follows each playable entry to its scene file and returns the level node
 * with the content arrays of its chunks. The tests then compare those arrays and the material
 * files across worlds: counts and multipliers, reuse of element templates, and differences in
 * look. Child and Templates do the tree lookups, and they depend on the node names used in the
 * scene files.
 */
using System.Text.Json.Nodes;
using Slingway.Engine.Resources;

namespace Slingway.Game.Tests.Gameplay.Levels;

/// <summary>
/// The worlds as shipped, read from the content files: enough worlds and chunks, element kinds that come back in a
/// later world, and a look of its own for every world.
/// </summary>
public sealed class WorldContentTests
{
    private static string Content => ContentLocator.Find();

    /// <summary>
    /// Chunks holds, for each chunk, the children of its "Content" node, so an entry is the array
    /// of placed objects and not the chunk node itself.
    /// </summary>
    private sealed record World(string Name, string Scene, JsonObject Level, List<JsonArray> Chunks);

    private static List<World> Worlds()
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Configs", "Worlds", "WorldsConfigs.json")))!["worlds"]!.AsArray();
        var worlds = new List<World>();
        foreach (var w in list.OfType<JsonObject>())
        {
            // Entries marked empty have no level to read and are left out, so an index into the
            // result can differ from an index into the config list.
            if (w["empty"]?.GetValue<bool>() == true) continue;
            string scene = (string)w["levelsConfig"]!["config"]!["sceneName"]!;
            // The level is taken to be the first root object of the scene; a root placed before it
            // would break the lookups below.
            var level = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Scenes", scene + ".json")))!["objects"]![0]!.AsObject();
            var chunks = Child(level, "Chunks")["children"]!.AsArray()
                .Select(c => Child(c!.AsObject(), "Content")["children"]!.AsArray()).ToList();
            worlds.Add(new World((string)w["name"]!, scene, level, chunks));
        }
        return worlds;
    }

    /// <summary>
    /// Finds a direct child only, and First throws when there is none, so a renamed node fails the
    /// test instead of being passed over.
    /// </summary>
    private static JsonObject Child(JsonObject node, string name) =>
        node["children"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["name"] == name);

    /// <summary>
    /// Objects without a "template" value are dropped, since OfType filters out the nulls.
    /// </summary>
    private static IEnumerable<string> Templates(JsonArray content) =>
        content.OfType<JsonObject>().Select(o => (string?)o["template"]).OfType<string>();

    [Fact]
    public void SixWorldsOrMore_OfFiveToTenChunks_FortyChunksInAll_AndACardOfAWorldToCome()
    {
        var worlds = Worlds();
        Assert.True(worlds.Count >= 6, $"{worlds.Count} worlds");
        Assert.All(worlds, w => Assert.InRange(w.Chunks.Count, 5, 10));
        Assert.True(worlds.Sum(w => w.Chunks.Count) >= 40, $"{worlds.Sum(w => w.Chunks.Count)} chunks");
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Configs", "Worlds", "WorldsConfigs.json")))!["worlds"]!.AsArray();
        Assert.True(list[^1]!["empty"]?.GetValue<bool>(), "the last card is a world to come");

        // Multipliers rise with the worlds.
        var played = list.OfType<JsonObject>().Where(w => w["empty"] is null).ToList();
        var income = played.Select(w => (int)w["incomeMultiplier"]!).ToList();
        var reward = played.Select(w => (float)w["levelsConfig"]!["config"]!["rewardMultiplier"]!).ToList();
        // Zipping the list with itself shifted by one pairs neighbours: 1, 2, 2 gives (1, 2) and
        // (2, 2). Equal neighbours pass; only a drop fails.
        Assert.True(income.Zip(income.Skip(1)).All(p => p.Second >= p.First), string.Join(",", income));
        Assert.True(reward.Zip(reward.Skip(1)).All(p => p.Second >= p.First), string.Join(",", reward));
    }

    [Fact]
    public void EveryElementKindPlacedInAChunk_AppearsInTwoWorldsOrMore_AndLaterWorldsReuseEarlierKinds()
    {
        var worlds = Worlds();
        // One set per world, in world order, so repeats within a world count once. The prefix
        // filter keeps other templates, such as decor, out of the comparison.
        var kindsByWorld = worlds.Select(w => w.Chunks.SelectMany(Templates).Where(t => t.StartsWith("Prefabs/Elements/", StringComparison.Ordinal)).ToHashSet()).ToList();
        var once = kindsByWorld.SelectMany(k => k).Distinct().Where(k => kindsByWorld.Count(w => w.Contains(k)) < 2).ToList();
        Assert.True(once.Count == 0, "in one world only: " + string.Join(", ", once));

        // Starts with the first world's kinds, which may be any number. Each later world is
        // compared with the union of those before it, so its own kinds are added only after the
        // checks.
        var seen = new HashSet<string>(kindsByWorld[0]);
        for (int i = 1; i < worlds.Count; i++)
        {
            var fresh = kindsByWorld[i].Except(seen).ToList();
            Assert.True(fresh.Count <= 2, $"{worlds[i].Name} brings in {fresh.Count} kinds: {string.Join(", ", fresh)}");
            Assert.True(kindsByWorld[i].Intersect(seen).Any(), $"{worlds[i].Name} uses no earlier kind");
            seen.UnionWith(kindsByWorld[i]);
        }
        // Every element template ships for a reason: placed in a chunk, or a part of one that is.
        var parts = new[] { "Coin", "Prop", "Van", "PraiseTexts" };
        var unused = Directory.EnumerateFiles(Path.Combine(Content, "Prefabs", "Elements"), "*.json")
            .Select(f => "Prefabs/Elements/" + Path.GetFileNameWithoutExtension(f))
            .Where(t => !seen.Contains(t) && !parts.Contains(t[(t.LastIndexOf('/') + 1)..])).ToList();
        Assert.True(unused.Count == 0, "placed nowhere: " + string.Join(", ", unused));
    }

    [Fact]
    public void EveryWorld_HasALookOfItsOwn()
    {
        var worlds = Worlds();
        var looks = worlds.Select(w =>
        {
            var fog = w.Level["components"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["type"] == "SceneFog");
            // Material folders are found by the world's name, so renaming a world in the config
            // without its folder makes this read throw.
            string Colour(string part) => (string)JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Materials", "World", w.Name, part + ".json")))!["color"]!;
            var road = Child(w.Level, "RoadStrip")["children"]!.AsArray().OfType<JsonObject>().ToList();
            // The second child of the road strip names the marking; a strip with one child or none
            // counts as "none".
            string marking = road.Count <= 1 ? "none" : (string)road[1]["name"]!;
            // Child expects an object with a "children" array, so the chunk's array is wrapped in
            // one. It must be cloned first, because a JsonNode that already has a parent can't be
            // attached to another. Sorting the distinct names makes the text independent of
            // placement order.
            string props = string.Join(",", w.Chunks.SelectMany(c => Templates(Child(new JsonObject { ["children"] = c.DeepClone() }, "Decor")["children"]!.AsArray()))
                .Distinct().Order(StringComparer.Ordinal));
            // The road look joins the colour, up to four letters of the marking's name and the
            // first scale value of the first strip child. Two worlds may share a road colour as
            // long as one of the other two differs.
            return (w.Name, Sky: (string)fog["fogColor"]!, Ground: Colour("Ground"), Road: Colour("Road") + "/" + marking[..Math.Min(4, marking.Length)] + "/" + road[0]["scale"]![0], Props: props);
        }).ToList();

        foreach (var a in looks)
        foreach (var b in looks.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
        {
            Assert.True(a.Sky != b.Sky, $"{a.Name} and {b.Name} share the sky {a.Sky}");
            Assert.True(a.Ground != b.Ground, $"{a.Name} and {b.Name} share the ground {a.Ground}");
            Assert.True(a.Road != b.Road, $"{a.Name} and {b.Name} share the road {a.Road}");
            Assert.True(a.Props != b.Props, $"{a.Name} and {b.Name} share the props {a.Props}");
        }
    }
}
