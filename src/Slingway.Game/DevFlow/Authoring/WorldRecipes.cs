/*
 * Holds the authored content as one static table, `All`, built once when the type is initialised
 * and only read after that. Entries call `Chunk`, which fills a recipe from positional values and
 * asks `StatsAt` for the upgrade levels, while small helpers such as `Ramp`, `Balloon` and
 * `Magnet` turn a few numbers into a `Piece`. World and chunk numbers are typed by hand in each
 * `Chunk` call, so they have to agree with the entry's place in the lists. `Road` defers its JSON
 * to a delegate, giving each call fresh nodes, because a `JsonNode` can have only one parent.
 */
using System.Text.Json.Nodes;

namespace Slingway.Game.DevFlow.Authoring;

/// <summary>
/// The game's worlds as authored: each chunk is the pieces that stand in it and the drag it is built around
/// (angle off straight back, fraction of the longest drag). Worlds bring in one or two element kinds each and keep
/// using the earlier ones; the last is the finale that mixes them all. Chunks get harder along a world and from world
/// to world: smaller win shares, wider angles, and off the full pull.
/// </summary>
public static class WorldRecipes
{
    /// <summary>
    /// The trailing slash matters: `Ramp` appends the kind directly, so "RampLow" becomes
    /// "Prefabs/Lifters/RampLow". Template paths are plain strings, so a misspelt kind still
    /// compiles.
    /// </summary>
    private const string Lifters = "Prefabs/Lifters/";
    /// <summary>
    /// Joined in front of an element's template name in the same way, so `E + "Cannon"` is
    /// "Prefabs/Elements/Cannon". Being constants, both prefixes are usable inside the initialiser
    /// of `All` whatever the order of declaration.
    /// </summary>
    private const string E = "Prefabs/Elements/";

    /// <summary>
    /// List order is play order. The first argument of `Chunk` repeats the world's position here
    /// (Meadow 0 to Volcano 5) and the second restarts at 0 in each world; inserting or moving an
    /// entry means renumbering the ones behind it, or they keep the upgrade levels of their old
    /// place. Target shares run from 0.45 down to 0.06, inside the 0.03 to 0.60 band of
    /// `CheckerRules`, and their average falls from world to world: about 0.30 in Meadow, 0.21 in
    /// Canyon, 0.12 in Volcano. Single rises are allowed, as in Glacier, where 0.08 is followed by
    /// 0.11.
    /// </summary>
    public static IReadOnlyList<WorldRecipe> All { get; } =
    [
        new("Meadow", "meadow_", "MEADOW", "Meadow1", 1, 1.0f, 1.0f, 5,
            new WorldLook("#a9d9f2", 35, 150, "#8a9099", "#fff4e0", 0.8f, "#7cc456", "#50545e", "#fbfbfb", RoadMarking.CentreDashes, 5f,
                ["Prefabs/Props/Tree", "Prefabs/Props/Tree", "Prefabs/Props/Rock"], 14),
        [
            Chunk(0, 0, 0, 0.7f, 0.45f, 1.2f, 3.0f, Ramp("Ramp", 0, 3), CoinLine(3.6f, -30), Balloon(0, 36),
                new Piece(E + "BasketBallPlayer", -4.5f, 0, 17.5f, 100)),
            Chunk(0, 1, 4, 0.8f, 0.36f, 1f, 3.2f, Ramp("RampLow", 0, 3), Cone(2.6f, 10), Cone(-2.6f, 10), CoinLine(3.6f, -24),
                new Piece(E + "CoinCluster", 0.6f, 4, 9) { Name = "CoinCluster" }),
            Chunk(0, 2, -6, 0.75f, 0.3f, 1f, 3.6f, Ramp("Ramp", 0.4f, 3, -6), new Piece(E + "PropStack", 6.5f, 0, 15), CoinLine(3.6f, -30, 0.4f),
                new Piece(E + "SignalLamp", 3.5f, 0, 6) { Name = "SignalLamp" }),
            Chunk(0, 3, 6, 0.85f, 0.2f, 0.9f, 3.2f, Ramp("RampSteep", 0, 3), new Piece(E + "BonusStrips", 0, 0.03f, 30),
                new Piece(E + "BonusRamp", 0, -3.4f, 0) { Name = "BonusRamp", AtHoop = true }),
            Chunk(0, 4, -8, 0.85f, 0.18f, 0.9f, 3.4f, Ramp("RampLong", 0, 3), new Piece(E + "PowerMeter", 0, -3.4f, 9) { Name = "PowerMeter", AtHoop = true }),
        ]),
        new("Canyon", "canyon_", "CANYON", "Canyon1", 2, 1.05f, 1.2f, 7,
            new WorldLook("#f4cf98", 30, 130, "#9a8c7c", "#ffe2b8", 0.9f, "#d9a066", "#6b4f3a", "#f2e3c6", RoadMarking.EdgeLines, 6f,
                ["Prefabs/Props/Cactus", "Prefabs/Props/Rock", "Prefabs/Props/Rock"], 12),
        [
            Chunk(1, 0, 8, 0.7f, 0.32f, 1f, 3.2f, new Piece(E + "Cannon", 3.2f, 0, 28), CoinLine(3.6f, 0, 1.2f)),
            Chunk(1, 1, 0, 0.8f, 0.26f, 1f, 3.4f, Road(0, [[0, 0, 0], [0, 0, 5], [1.2f, 1.2f, 10], [2.6f, 3.6f, 14]]), Balloon(3, 40)),
            Chunk(1, 2, 8, 0.75f, 0.22f, 0.95f, 3.2f, Ramp("RampLow", 1f, 3, 10), new Piece(E + "PropStack", -1.5f, 0, 13)),
            Chunk(1, 3, -10, 0.8f, 0.18f, 0.9f, 3.6f, new Piece(E + "Cannon", -3.6f, 0, 30, -10), Balloon(-4, 38)),
            Chunk(1, 4, -4, 0.8f, 0.14f, 0.9f, 3.2f, Ramp("Ramp", 0, 3), new Piece(E + "PowerMeter", 0, -3.2f, 9) { Name = "PowerMeter", AtHoop = true },
                CoinLine(3.6f, -30)),
            Chunk(1, 5, 0, 0.8f, 0.11f, 0.85f, 2.8f, Road(0, [[0, 0, 0], [0, 0, 5], [-1.5f, 1.5f, 10], [-3f, 4.2f, 14]]),
                new Piece(E + "BonusStrips", 0, 0.03f, 34)),
        ]),
        new("Glacier", "glacier_", "GLACIER", "Glacier1", 3, 1.1f, 1.5f, 9,
            new WorldLook("#d3e6f6", 25, 115, "#95a0ad", "#eef6ff", 0.85f, "#eef3f8", "#7d8ea3", "#bfe3ff", RoadMarking.None, 7f,
                ["Prefabs/Props/Pine", "Prefabs/Props/Pine", "Prefabs/Props/Rock"], 14),
        [
            Chunk(2, 0, 2, 0.85f, 0.28f, 1f, 3.2f, Ramp("Ramp", 0, 3), new Piece(E + "Trampoline", 0, 0, 13), CoinLine(3.6f, -30)),
            Chunk(2, 1, -4, 0.65f, 0.24f, 1f, 2.6f, Ramp("RampSteep", 0, 3), new Piece(E + "Fan", 0, 0, 13)),
            Chunk(2, 2, 10, 0.8f, 0.2f, 0.95f, 3.2f, new Piece(E + "Cannon", 4f, 0, 28, 8), new Piece(E + "CoinCluster", 1.5f, 4, 10) { Name = "CoinCluster" }),
            Chunk(2, 3, -8, 0.9f, 0.1f, 0.9f, 3.4f, Ramp("Ramp", -1f, 3, -8), new Piece(E + "Fan", -3f, 0, 12), new Piece(E + "PropStack", 5f, 0, 16)),
            Chunk(2, 4, 8, 0.95f, 0.08f, 0.9f, 3.2f, Ramp("RampLow", 0.6f, 3, 4), new Piece(E + "Trampoline", 2.5f, 0, 14)),
            Chunk(2, 5, 0, 0.7f, 0.11f, 0.85f, 2.8f, Road(0, [[0, 0, 0], [0, 0, 5], [0, 1.2f, 10], [0, 3.6f, 14]]), new Piece(E + "CoinCluster", 0, 4.5f, 12) { Name = "CoinCluster" },
                new Piece(E + "BonusRamp", 0, -3.8f, 0) { Name = "BonusRamp", AtHoop = true }),
            Chunk(2, 6, -6, 0.9f, 0.08f, 0.8f, 3.4f, Ramp("RampLong", 0, 3), new Piece(E + "Trampoline", -2f, 0, 16), new Piece(E + "Fan", 3f, 0, 24)),
        ]),
        new("Jungle", "jungle_", "JUNGLE", "Jungle1", 4, 1.15f, 1.8f, 9,
            new WorldLook("#9fc9a3", 20, 100, "#6f8a70", "#f6ffd8", 0.75f, "#2f7d3a", "#7a5a3c", "#e0c48a", RoadMarking.CrossBands, 5f,
                ["Prefabs/Props/Palm", "Prefabs/Props/Palm", "Prefabs/Props/Bush", "Prefabs/Props/Tree"], 16),
        [
            Chunk(3, 0, 4, 0.7f, 0.24f, 1f, 3.2f, Ramp("Ramp", 0, 3), Magnet()),
            Chunk(3, 1, -6, 0.8f, 0.21f, 0.95f, 3.4f, Ramp("Ramp", 0, 3), new Piece(E + "MovingPlatform", -3f, 0, 8) { Name = "MovingPlatform" }),
            Chunk(3, 2, 2, 0.85f, 0.18f, 0.9f, 3.2f, Ramp("Ramp", 0, 3), new Piece(E + "Trampoline", 0, 0, 13), Magnet()),
            Chunk(3, 3, 6, 0.65f, 0.15f, 0.9f, 3.6f, Ramp("RampSteep", 0.5f, 3, 6), new Piece(E + "Fan", 2f, 0, 12),
                new Piece(E + "BasketBallPlayer", -5f, 0, 20, 100)),
            Chunk(3, 4, 0, 0.7f, 0.12f, 0.85f, 3.4f, Road(0, [[0, 0, 0], [0, 0, 5], [1.5f, 1.3f, 10], [3.2f, 3.8f, 14]]), new Piece(E + "CoinCluster", 1.5f, 4.5f, 12) { Name = "CoinCluster" }),
            Chunk(3, 5, -8, 0.9f, 0.1f, 0.85f, 3.2f, Ramp("RampLow", -0.8f, 3, -8), new Piece(E + "MovingPlatform", 0, 0, 8) { Name = "MovingPlatform" }),
            Chunk(3, 6, -10, 0.75f, 0.08f, 0.8f, 3.6f, new Piece(E + "Cannon", -3.4f, 0, 28, -8), new Piece(E + "Fan", -6f, 0, 40),
                new Piece(E + "CoinCluster", -2f, 4, 8) { Name = "CoinCluster" }),
        ]),
        new("Harbor", "harbor_", "HARBOR", "Harbor1", 6, 1.2f, 2.2f, 11,
            new WorldLook("#b7c4cf", 22, 110, "#87919c", "#f0f4ff", 0.8f, "#8a7355", "#3c4450", "#f4c430", RoadMarking.EdgeLines, 6f,
                ["Prefabs/Props/Bollard", "Prefabs/Props/Crate", "Prefabs/Props/TrafficCone"], 14),
        [
            Chunk(4, 0, 2, 0.75f, 0.22f, 1f, 3.2f, Ramp("Ramp", 0, 3), new Piece(E + "SignalLamp", 3.5f, 0, 6) { Name = "SignalLamp" },
                new Piece(E + "Gate", 0, 0, 42)),
            Chunk(4, 1, 6, 0.85f, 0.19f, 0.95f, 3.4f, Ramp("RampLow", 0.6f, 3, 6), new Piece(E + "TrafficLoop", 0, 0, 46) { Name = "TrafficLoop" }),
            Chunk(4, 2, -8, 0.7f, 0.17f, 0.9f, 3.2f, Ramp("Ramp", -1f, 3, -8), Magnet()),
            Chunk(4, 3, 10, 0.8f, 0.15f, 0.9f, 3.6f, new Piece(E + "Cannon", 4f, 0, 28, 6), new Piece(E + "SignalLamp", -3.5f, 0, 8) { Name = "SignalLamp", Yaw = 180 }),
            Chunk(4, 4, 0, 0.75f, 0.13f, 0.85f, 3.4f, Road(0, [[0, 0, 0], [0, 0, 5], [-1.2f, 1.2f, 10], [-2.6f, 3.6f, 14]]), new Piece(E + "Gate", 0, 0, 40)),
            Chunk(4, 5, -4, 0.95f, 0.11f, 0.85f, 3.2f, Ramp("Ramp", 0, 3), new Piece(E + "MovingPlatform", 2.5f, 0, 8) { Name = "MovingPlatform" },
                new Piece(E + "PropStack", -5f, 0, 14)),
            Chunk(4, 6, -10, 0.8f, 0.09f, 0.8f, 3.4f, Ramp("Ramp", -1f, 3, -10), new Piece(E + "TrafficLoop", 0, 0, 30) { Name = "TrafficLoop" }),
            Chunk(4, 7, 8, 0.9f, 0.07f, 0.8f, 3.8f, Ramp("RampLong", 0.8f, 3, 6), new Piece(E + "Fan", 4f, 0, 16), Magnet()),
        ]),
        new("Volcano", "volcano_", "VOLCANO", "Volcano1", 8, 1.25f, 2.6f, 13,
            new WorldLook("#e08a5c", 18, 95, "#8a5a4a", "#ffd2a0", 0.9f, "#3b2f2f", "#1e1a1a", "#ff7a1a", RoadMarking.CrossBands, 6f,
                ["Prefabs/Props/Basalt", "Prefabs/Props/Basalt", "Prefabs/Props/Rock"], 14),
        [
            Chunk(5, 0, -2, 0.65f, 0.2f, 1f, 3.2f, Ramp("Ramp", 0, 3), new Piece(E + "BonusStrips", 0, 0.03f, 32), Balloon(-3, 36)),
            Chunk(5, 1, 4, 0.8f, 0.18f, 0.95f, 3.4f, Ramp("RampLow", 0, 3), new Piece(E + "Trampoline", 0.8f, 0, 13),
                new Piece(E + "SignalLamp", 3.5f, 0, 6) { Name = "SignalLamp" }),
            Chunk(5, 2, -10, 0.85f, 0.16f, 0.9f, 3.2f, new Piece(E + "Cannon", -4.2f, 0, 30, -6), new Piece(E + "Gate", -4f, 0, 64)),
            Chunk(5, 3, 8, 0.7f, 0.14f, 0.9f, 3.6f, Ramp("RampSteep", 0.8f, 3, 8), new Piece(E + "Fan", 3f, 0, 13),
                new Piece(E + "PowerMeter", 0, -3.6f, 9) { Name = "PowerMeter", AtHoop = true }),
            Chunk(5, 4, -6, 0.9f, 0.12f, 0.85f, 3.4f, Ramp("Ramp", -0.6f, 3, -6), new Piece(E + "MovingPlatform", -4f, 0, 9) { Name = "MovingPlatform" },
                new Piece(E + "TrafficLoop", 0, 0, 44) { Name = "TrafficLoop" }),
            Chunk(5, 5, 0, 0.75f, 0.1f, 0.85f, 3.2f, Road(0, [[0, 0, 0], [0, 0, 5], [1.8f, 1.4f, 10], [3.6f, 4f, 14]]), new Piece(E + "BonusStrips", 0, 0.03f, 36)),
            Chunk(5, 6, 10, 0.95f, 0.08f, 0.8f, 3.6f, Ramp("Ramp", 1f, 3, 10), new Piece(E + "Trampoline", 3f, 0, 15), new Piece(E + "Fan", -2f, 0, 22)),
            Chunk(5, 7, 6, 0.6f, 0.07f, 0.8f, 3.4f, new Piece(E + "Cannon", 2.4f, 0, 28, 6), new Piece(E + "PropStack", -3f, 0, 14)),
            Chunk(5, 8, -8, 0.85f, 0.06f, 0.75f, 3.8f, Ramp("RampLong", -0.8f, 3, -6), new Piece(E + "Fan", -4f, 0, 18), new Piece(E + "Gate", 0, 0, 46),
                new Piece(E + "BonusRamp", 0, -4f, 0) { Name = "BonusRamp", AtHoop = true }),
        ]),
    ];

    /// <summary>The card of the world still to come.</summary>
    public const string PlaceholderName = "Skyland";
    /// <summary>
    /// Follows the pattern of `DataName` in the table: the name in lower case with an underscore at
    /// the end, as in "meadow_". No entry of `All` carries this value, so searching the recipes for
    /// it finds nothing.
    /// </summary>
    public const string PlaceholderDataName = "skyland_";

    /// <summary>
    /// The five floats are, in order, angle, fraction, target share, ring scale and hoop height;
    /// swapping two of them still compiles. `world` and `index` are not stored, they only select
    /// the upgrade levels, with integer division: world 4, index 7 gives 4 + 7 / 3 = 6 for both
    /// slingshot and ball, which means level 7, since the stats are levels minus one. Ring scale
    /// and height are set on each call, so the defaults in `ChunkRecipe` never apply to these
    /// chunks.
    /// </summary>
    private static ChunkRecipe Chunk(int world, int index, float angle, float fraction, float share, float ring, float height, params Piece[] pieces) =>
        new(angle, fraction, share, pieces)
        {
            RingScale = ring,
            HoopHeight = height,
            DesiredStats = StatsAt(world, index),
        };

    /// <summary>The upgrades that count grow along the game: a level more every third chunk and every world.</summary>
    public static (int SlingShot, int Ball) StatsAt(int world, int index) => (world + index / 3, world + index / 3);

    /// <summary>
    /// Stands on the ground (y 0) in the chunk's space and gets no name. In the table, a ramp that
    /// is turned has a yaw and an x offset with the same sign as the chunk's angle, so it sits on
    /// the side the drag is built around: angle -6 goes with x -0.6 and yaw -6 in Volcano.
    /// </summary>
    private static Piece Ramp(string kind, float x, float z, float yaw = 0) => new(Lifters + kind, x, 0, z, yaw);

    /// <summary>
    /// Takes z first and x last, unlike the other helpers. `CoinLine(3.6f, -30, 0.4f)` lands at
    /// (0.4, 0.25, 3.6) with pitch -30. Pitch has to go through the initialiser, because the fifth
    /// positional value of `Piece` is yaw.
    /// </summary>
    private static Piece CoinLine(float z, float pitch, float x = 0) => new(E + "CoinLine", x, 0.25f, z) { Pitch = pitch };

    /// <summary>
    /// Hangs at a fixed height of 9 and is placed in the chunk's space, so `Balloon(3, 40)` stays
    /// at (3, 9, 40) wherever the hoop is solved to, unlike `Magnet`, which moves with it. The name
    /// is fixed too; the table uses at most one balloon per chunk, and a second would give two
    /// pieces the same name.
    /// </summary>
    private static Piece Balloon(float x, float z) => new(E + "Balloon", x, 9, z) { Name = "Balloon" };

    /// <summary>
    /// Leaves the name unset, so a chunk can hold several without repeating one: Meadow's second
    /// chunk places a pair at x 2.6 and -2.6, both at z 10. The path is written in full because
    /// cones come from the props folder, which neither prefix constant covers.
    /// </summary>
    private static Piece Cone(float x, float z) => new("Prefabs/Props/TrafficCone", x, 0, z);

    /// <summary>A magnet over the ring.</summary>
    private static Piece Magnet() => new(E + "Magnet", 0, 3.8f, 0) { Name = "Magnet", AtHoop = true };

    /// <summary>A curved road from the slingshot up into the air; anchors in the road's space.</summary>
    private static Piece Road(float x, float[][] anchors) => new(E + "Road", x, 0, 1)
    {
        Extra = () => new JsonObject
        {
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "PathCreator",
                ["path"] = new JsonObject { ["anchors"] = new JsonArray(anchors.Select(a => (JsonNode)JsonText.Vec(a[0], a[1], a[2])).ToArray()) },
            }),
        },
    };
}
