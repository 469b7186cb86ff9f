/*
 * Tests collision layers from the file that names them to their effect in the simulation. The
 * first tests parse layer JSON, good and bad, and check names, masks and the collision matrix. The
 * next ones pass a PhysicsLayers to a PhysicsScene and watch whether a ball lands or falls
 * through, or filter casts by mask and trigger option. The second class checks the message logged
 * for a faulty file and the static LayerMask lookups, which go through the current engine and so
 * need a host made current first.
 */
using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void AuthoredLayerFile_NamesTheGameLayers_AndDisabledTouchesNothing()
    {
        // Reads the real content folder next to the test binaries, so renumbering a layer there
        // fails here.
        var layers = PhysicsLayers.LoadFromContent(Path.Combine(AppContext.BaseDirectory, "content"));
        foreach (var (name, index) in new[] { ("Default", 0), ("IgnoreRaycast", 2), ("UI", 5), ("Car", 6), ("Obstacle", 7), ("Road", 8), ("Ground", 9), ("Interactable", 10), ("Disabled", 12), ("Trigger", 13), ("Coin", 14) })
            Assert.Equal(index, layers.NameToLayer(name));
        // The loop includes 12 itself, so two Disabled objects must not collide with each other
        // either.
        for (var i = 0; i < PhysicsLayers.Count; i++) Assert.False(layers.Collides(12, i), $"Disabled collides with {i}");
        Assert.True(layers.Collides(6, 9), "the car must land on the ground");
        Assert.False(layers.Collides(11, 6), "the pouch must not push the car");
    }

    [Fact]
    public void Parse_ReadsNamesAndIgnoredPairs_WithWildcards()
    {
        // A name's place in the list is its layer number: A is 1, B is 2, C is 4, and the empty
        // entry leaves 3 without a name.
        var layers = PhysicsLayers.Parse("""
            { "layers": ["Default", "A", "B", "", "C"],
              "ignore": [["A", "B"], ["C", "*"]] }
            """);
        Assert.Equal("B", layers.LayerToName(2));
        Assert.Equal("", layers.LayerToName(3));
        Assert.Equal(-1, layers.NameToLayer("Water")); // a list replaces the built-in names
        Assert.False(layers.Collides(1, 2));
        // A pair listed once counts in both orders, while A still collides with itself.
        Assert.False(layers.Collides(2, 1));
        Assert.True(layers.Collides(1, 1));
        // The star covers each layer, including C against itself.
        Assert.False(layers.Collides(4, 0));
        Assert.False(layers.Collides(4, 4));
        // A name that is not in the list adds no bit, so the mask is 2 | 16 = 18.
        Assert.Equal((1 << 1) | (1 << 4), layers.GetMask("A", "C", "nope"));
    }

    /// <summary>
    /// The inputs fail at different depths: text that is not JSON, a root that is not an object,
    /// and an object whose lists hold wrong types, a short pair and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"layers\": 5, \"ignore\": [[\"Default\"], [\"Default\", \"Missing\"], 7] }")]
    public void Parse_BadInput_FallsBackWithoutThrowing(string json)
    {
        var layers = PhysicsLayers.Parse(json);
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.True(layers.Collides(0, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerMatrix_DecidesWhetherABallLandsOnTheGround(bool collide)
    {
        var layers = new PhysicsLayers();
        layers.SetCollision(8, 9, collide);
        using var s = new PhysicsScene(layers);
        s.Ground().Layer = 9;
        var ball = s.Ball("ball", new Vector3(0, 2, 0), layer: 8);
        s.Steps(100);
        // Landing leaves the centre one radius, 0.5, above the ground; without collision the ball
        // is far below it after 100 steps.
        if (collide) Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        else Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void LayerChangedAtRunTime_TakesEffectForBodiesAtRest()
    {
        var layers = new PhysicsLayers();
        layers.SetCollision(12, 0, false);
        using var s = new PhysicsScene(layers);
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        s.Steps(120);
        // Confirms the ball really is at rest and asleep, since the case under test is a layer
        // change on such a body.
        Assert.True(ball.IsSleeping);
        ball.GameObject.Layer = 12;
        // A sleeping body is not moved by the solver, so it has to be woken before it can fall
        // through.
        ball.WakeUp();
        s.Steps(60);
        Assert.True(ball.Transform.Position.Y < -1f, $"y={ball.Transform.Position.Y}");
    }

    [Fact]
    public void Casts_FollowMasksAndTriggerOption()
    {
        using var s = new PhysicsScene();
        // Four unit boxes in a row along Z, each with its near face half a unit before its centre,
        // at 1.5, 3.5, 5.5 and 7.5. They differ in layer or trigger flag, so each option below
        // changes which one is hit first.
        s.Box("near", new Vector3(0, 0, 2), Vector3.One, layer: 3);
        s.Box("zone", new Vector3(0, 0, 4), Vector3.One, trigger: true);
        s.Box("hidden", new Vector3(0, 0, 6), Vector3.One, layer: 2);
        s.Box("far", new Vector3(0, 0, 8), Vector3.One);
        var p = s.Physics;
        var hits = new List<RaycastHit>();

        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        // Clears bit 3 from the default mask, so the ray passes near and meets the trigger, which
        // counts as a hit unless told otherwise.
        const int notNear = LayerMask.DefaultRaycastLayers & ~(1 << 3);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: notNear));
        Assert.Equal("zone", hit.Collider.Name);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: notNear, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("far", hit.Collider.Name); // "hidden" is on IgnoreRaycast
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 1f));

        // AllLayers also brings in layer 2, which the default mask leaves out; the hits are
        // expected from nearest to farthest.
        p.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, layerMask: LayerMask.AllLayers);
        Assert.Equal(["near", "zone", "hidden", "far"], hits.Select(h => h.Collider.Name));
        Assert.Equal([1.5f, 3.5f, 5.5f, 7.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // The same list is passed again and must hold only the new hit.
        p.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, layerMask: 1 << 2);
        Assert.Equal(["hidden"], hits.Select(h => h.Collider.Name));
    }
}

/// <summary>A layer file that names no layers, or names them with numbers, says so once and names itself.</summary>
public class LayerFileProblemTests
{
    /// <summary>
    /// Each row gives the JSON, a text the message must contain, the expected number of Road and
    /// the name of layer 7. With no usable list the built-in names apply, which lack Road, hence
    /// -1. With one bad entry only that layer stays unnamed, and a bad ignore value leaves the
    /// names intact.
    /// </summary>
    [Theory]
    [InlineData("{}", "no \"layers\" list", -1, "")]
    [InlineData("{ \"ignore\": [] }", "no \"layers\" list", -1, "")]
    [InlineData("{ \"layers\": { \"Road\": 8 } }", "no \"layers\" list", -1, "")]
    [InlineData("{ \"layers\": [\"Default\", \"\", \"\", \"\", \"\", \"\", \"Car\", 7, \"Road\"] }", "layer 7 is 7", 8, "")]
    [InlineData("{ \"layers\": [\"Default\", \"\", \"\", \"\", \"\", \"\", \"Car\", null, \"Road\"] }", "layer 7 is null", 8, "")]
    [InlineData("{ \"layers\": [\"Default\", \"\", \"\", \"\", \"\", \"\", \"Car\", \"Obstacle\", \"Road\"], \"ignore\": { \"Car\": \"Car\" } }", "\"ignore\"", 8, "Obstacle")]
    public void ABadEntry_IsOneLineNamingTheFile_AndTheRestStands(string json, string cause, int road, string seventh)
    {
        var lines = new List<string>();
        using var logScope = Registry.BeginScope();
        // The lock keeps the list sound should messages arrive from more than one thread.
        EngineLog.Sink = (_, m) => { lock (lines) lines.Add(m); };
        PhysicsLayers layers;
        try
        {
            layers = PhysicsLayers.Parse(json, "Physics/Layers.json");
        }
        finally
        {
            // Closed here so that the checks run outside the scope; the using declaration disposes
            // it again at the end, so a second Dispose has to be harmless.
            logScope.Dispose();
        }
        // Fails on no message as well as on several, so one mistake must not be reported twice.
        var line = Assert.Single(lines);
        Assert.Contains("Physics/Layers.json", line);
        Assert.Contains(cause, line);
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(road, layers.NameToLayer("Road"));
        // Car tells whether the file's list was used: 6 if it was, -1 if the built-in names took
        // over.
        Assert.Equal(road < 0 ? -1 : 6, layers.NameToLayer("Car"));
        Assert.Equal(seventh, layers.LayerToName(7));
    }

    [Fact]
    public void LayerMask_ResolvesNamesWithTheCurrentEnginesLayers()
    {
        using var content = new TempContent().With("Physics/Layers.json", """{ "layers": ["Default", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "Moon"] }""");
        using var scope = Registry.BeginScope();
        using var host = new HeadlessHost(content.Root);
        // LayerMask's static methods are given no engine, so this host has to be the current one
        // before they are called.
        host.Engine.MakeCurrent();
        _ = host.Engine.Physics;
        try
        {
            Assert.Equal(20, LayerMask.NameToLayer("Moon"));
            Assert.Equal(1 << 20, LayerMask.GetMask("Moon"));
        }
        finally
        {
            // Runs even when a check fails, and before the using declarations dispose the host,
            // the scope and the content, in that order.
            Registry.Reset();
        }
    }
}
