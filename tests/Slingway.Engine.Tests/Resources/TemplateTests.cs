/*
 * Exercises building objects from JSON templates: member values and references, a template based
 * on another, and input that cannot be used. Spinner is the component the templates name; its
 * public fields receive the values, and its Awake records what was already set by then. Templates
 * and scene files in other tests name Spinner too, so a renamed field or a changed default reaches
 * beyond these tests.
 */
using System.Numerics;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Tests.Resources;

public sealed class Spinner : Component
{
    public float Speed;
    public Vector3 Axis = Vector3.UnitY;
    public Transform? Target;
    public List<GameObject> Parts = new();
    public Spinner? Twin;
    /// <summary>
    /// Starts at -1, a speed no template here sets, so a value still at -1 means that Awake has not
    /// run.
    /// </summary>
    public float SpeedSeenInAwake = -1;

    protected override void Awake()
    {
        SpeedSeenInAwake = Speed;
    }
}

public class TemplateTests
{
    [Fact]
    public void Instantiate_SetsFieldsAndReferencesBeforeAwake()
    {
        // Reference paths start at the object that holds the component: Blade/Tip goes down two
        // levels and "." is the object itself. The comma after children is left dangling, so the
        // reader has to accept trailing commas.
        using var content = new TempContent().With("Prefabs/Fan.json", """
            {
              "name": "Fan", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Spinner", "speed": 4.5, "axis": [0, 0, 1], "target": "Blade/Tip",
                                "parts": ["Blade", "Blade/Tip"], "twin": "." } ],
              "children": [ { "name": "Blade", "children": [ { "name": "Tip", "position": [0, 1, 0] } ] } ],
            }
            """);
        using var host = new HeadlessHost(content.Root);
        var fan = host.Engine.Instantiate("Prefabs/Fan");
        Assert.NotNull(fan);
        var s = fan!.GetComponent<Spinner>()!;
        Assert.Equal(4.5f, s.Speed);
        // Awake copied 4.5 and not the field's default of 0, so the value was in place before it
        // ran.
        Assert.Equal(4.5f, s.SpeedSeenInAwake);
        Assert.Equal(Vector3.UnitZ, s.Axis);
        Assert.Same(fan.Transform.Find("Blade/Tip"), s.Target);
        Assert.Equal(new[] { "Blade", "Tip" }, s.Parts.Select(p => p.Name));
        Assert.Same(s, s.Twin);
        Assert.Equal(new Vector3(1, 2, 3), fan.Transform.Position);
    }

    [Fact]
    public void NestedTemplate_OverridesBaseValues()
    {
        using var content = new TempContent()
            .With("Prefabs/Base.json", """{ "name": "Base", "components": [ { "type": "Spinner", "speed": 1 } ] }""")
            .With("Prefabs/Fast.json", """{ "template": "Prefabs/Base", "name": "Fast", "components": [ { "type": "Spinner", "speed": 9 } ] }""");
        using var host = new HeadlessHost(content.Root);
        var go = host.Engine.Instantiate("Prefabs/Fast")!;
        Assert.Equal("Fast", go.Name);
        // The Spinner entry in Fast changes the one that came from Base instead of adding a
        // second, so the speed is 9 on a single component.
        Assert.Single(go.GetComponents<Spinner>());
        Assert.Equal(9f, go.GetComponent<Spinner>()!.Speed);
    }

    [Fact]
    public void BadValues_AreLoggedAndSkipped_MissingTemplateGivesNull()
    {
        var lines = new List<string>();
        using var scope = Registry.BeginScope();
        EngineLog.Sink = (_, m) => { lock (lines) lines.Add(m); };
        try
        {
            // The faults in Bad.json each cost only the value or component concerned, and the
            // object is still made. Broken.json ends in the middle of its JSON, so there is
            // nothing to build from.
            using var content = new TempContent()
                .With("Prefabs/Bad.json", """{ "components": [ { "type": "Spinner", "speed": "fast", "nope": 1 }, { "type": "NoSuchThing" } ] }""")
                .With("Prefabs/Broken.json", "{ \"name\": ");
            using var host = new HeadlessHost(content.Root);
            var go = host.Engine.Instantiate("Prefabs/Bad")!;
            Assert.Equal(0f, go.GetComponent<Spinner>()!.Speed);
            Assert.Null(host.Engine.Instantiate("Prefabs/Missing"));
            Assert.Null(host.Engine.Instantiate("Prefabs/Broken"));
            // A path that climbs out of the content folder gives null like a missing template, not
            // an exception.
            Assert.Null(host.Engine.Instantiate("../../etc/passwd"));
        }
        finally
        {
            scope.Dispose();
        }
        Assert.Contains(lines, l => l.Contains("Spinner.speed") && l.Contains("Prefabs/Bad"));
        Assert.Contains(lines, l => l.Contains("no settable member 'nope'"));
        Assert.Contains(lines, l => l.Contains("unknown component type 'NoSuchThing'"));
        Assert.Contains(lines, l => l.Contains("Broken") && l.Contains("malformed at line"));
    }
}
