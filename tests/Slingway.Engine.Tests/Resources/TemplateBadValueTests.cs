/*
 * Checks that a template value which cannot be applied is logged and skipped while the rest of the
 * object is still built. Gauge supplies setters that throw, and the number tests borrow Spinner
 * from the template tests. Each test collects messages through EngineLog.Sink inside a registry
 * scope, instantiates its templates, and reads the messages once the scope is disposed.
 */
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Tests.Resources;

public sealed class Gauge : Component
{
    private float level;

    private Transform? needle;

    public List<GameObject> Marks = new();

    /// <summary>A gauge cannot work without its needle.</summary>
    public Transform? Needle
    {
        get => needle;
        // A needle path that finds no child reaches this setter as null, so the message given here
        // is the one the log must show.
        set => needle = value ?? throw new ArgumentNullException(nameof(value), "a gauge needs a needle");
    }
    public string Label = "";

    /// <summary>Refuses what no gauge can show.</summary>
    public float Level
    {
        get => level;
        // Zero is accepted. NaN fails the comparison and is refused as well. A refused value
        // leaves the old level in place.
        set => level = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a level is never negative");
    }
}

public class TemplateBadValueTests
{
    [Fact]
    public void ValuesThatASetterRefusesOrReferencesThatAreNotPaths_AreLoggedAndSkipped()
    {
        var lines = new List<string>();
        using var scope = Registry.BeginScope();
        EngineLog.Sink = (_, m) => { lock (lines) lines.Add(m); };
        GameObject? go;
        try
        {
            // Three values fail in different ways: the setter refuses -3, the 1 in marks is not a
            // path, and NoSuchChild names no child. The label must still arrive, which shows that
            // one failure does not drop the others.
            using var content = new TempContent().With("Prefabs/Gauge.json", """
                { "components": [ { "type": "Gauge", "level": -3, "marks": [1, "Tick"], "needle": "NoSuchChild", "label": "fuel" } ],
                  "children": [ { "name": "Tick" } ] }
                """);
            using var host = new HeadlessHost(content.Root);
            go = host.Engine.Instantiate("Prefabs/Gauge");

            Assert.NotNull(go);
            var gauge = go!.GetComponent<Gauge>()!;
            Assert.Equal(0f, gauge.Level);
            Assert.Equal("fuel", gauge.Label);
        }
        finally
        {
            scope.Dispose();
        }
        Assert.Contains(lines, l => l.Contains("Gauge.level") && l.Contains("never negative"));
        Assert.Contains(lines, l => l.Contains("Gauge.marks"));
        // Contains is case-sensitive: level and marks are matched in the file's spelling, the
        // needle with the property's capital N.
        Assert.Contains(lines, l => l.Contains("Gauge.Needle") && l.Contains("needs a needle"));
    }
}

public class TemplateNumberRangeTests
{
    [Fact]
    public void ANumberBeyondAFloat_IsLoggedWithTheFile_AndTheDefaultStays_WhileNamedInfinityStillReads()
    {
        var lines = new List<string>();
        using var logScope = Registry.BeginScope();
        EngineLog.Sink = (_, m) => { lock (lines) lines.Add(m); };
        try
        {
            // 1e400 is too large even for a double, while -1e39 fits a double but lies beyond the
            // float limit of about 3.4e38, so both ways of overflowing are covered.
            using var content = new TempContent()
                .With("Prefabs/Fan.json", """{ "components": [ { "type": "Spinner", "speed": 1e400 } ] }""")
                .With("Prefabs/Endless.json", """{ "components": [ { "type": "Spinner", "speed": "Infinity" } ] }""")
                .With("Scenes/Windy.json", """{ "objects": [ { "name": "Fan", "components": [ { "type": "Spinner", "speed": -1e39 } ] } ] }""");
            using var host = new HeadlessHost(content.Root);
            Assert.Equal(0f, host.Engine.Instantiate("Prefabs/Fan")!.GetComponent<Spinner>()!.Speed);
            Assert.Equal(float.PositiveInfinity, host.Engine.Instantiate("Prefabs/Endless")!.GetComponent<Spinner>()!.Speed);
            host.Engine.Scenes.LoadScene("Windy");
            Assert.Equal(0f, host.Engine.Scenes.ActiveScene.FindRoot("Fan")!.GetComponent<Spinner>()!.Speed);
        }
        finally
        {
            logScope.Dispose();
        }
        // The quoted Infinity must log nothing. The two messages repeat the number as the file
        // spells it.
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("'Prefabs/Fan'") && l.Contains("Spinner.speed = 1e400"));
        Assert.Contains(lines, l => l.Contains("'Scenes/Windy'") && l.Contains("Spinner.speed = -1e39"));
    }
}
