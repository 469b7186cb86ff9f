/*
 * Checks what is reported when a scene cannot be built. The table test writes each broken text to
 * Scenes/Bad.json, loads it, and compares the active scene's LoadProblem with the expected line
 * and cause and with the one error logged. The other tests cover the async load, a file whose only
 * fault is a member value, and a scene whose builder throws. The files name Spinner, the component
 * declared beside the template tests.
 */
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Scenes;

namespace Slingway.Engine.Tests.Scenes;

/// <summary>A scene file that cannot be built is reported once with its file, line and cause, and nothing of it is built.</summary>
public class BrokenSceneFileTests
{
    /// <summary>
    /// A valid object that some cases put ahead of the faulty one, so an empty scene shows that the
    /// good part was dropped too. It must stay on one line, because the cases count lines.
    /// </summary>
    private const string Good = """{ "name": "Logo", "components": [ { "type": "Spinner", "speed": 2 } ] }""";

    public static TheoryData<string, string, int, string> Broken => new()
    {
        { "truncated", "{\n \"objects\": [\n  " + Good + ",\n  { \"name\": \"Half\", ", 4, "" },
        { "objects not an array", "{\n \"objects\":\n  { \"name\": \"Logo\" }\n}", 3, "objects" },
        { "objects null", "{\n \"objects\": null\n}", 2, "objects" },
        { "null children", "{ \"objects\": [\n { \"name\": \"A\",\n \"children\": null } ] }", 3, "\"children\" is null" },
        { "a null child", "{ \"objects\": [\n { \"name\": \"A\", \"children\": [\n null ] } ] }", 3, "not an object" },
        { "null components", "{ \"objects\": [\n { \"name\": \"A\",\n \"components\": null } ] }", 3, "\"components\" is null" },
        { "a null object", "{ \"objects\": [\n " + Good + ",\n null ] }", 3, "not an object" },
        { "NaN rotation", "{ \"objects\": [\n " + Good + ",\n { \"name\": \"A\", \"rotation\": [\"NaN\", 0, 0] } ] }", 3, "rotation" },
        { "overflowing rotation", "{ \"objects\": [\n { \"name\": \"A\",\n \"rotation\": [0, 1e400, 0] } ] }", 3, "rotation" },
        { "text rotation", "{ \"objects\": [\n { \"name\": \"A\", \"rotation\": \"upright\" } ] }", 2, "rotation" },
        { "overflowing position", "{ \"objects\": [\n { \"name\": \"A\", \"position\": [0, -1e39, 0] } ] }", 2, "vector" },
        { "component without a type", "{ \"objects\": [\n " + Good + ",\n { \"name\": \"Fan\", \"children\": [ { \"name\": \"Blade\",\n \"components\": [\n { \"speed\": 1 } ] } ] } ] }", 5, "\"type\"" },
        { "unknown component type", "{ \"objects\": [\n { \"name\": \"Fan\",\n \"components\": [ { \"type\": \"Spinner\" },\n { \"type\": \"NoSuchThing\" } ] } ] }", 4, "NoSuchThing" },
        { "empty file", "", 0, "empty" },
        { "blank file", " \n\t\n", 0, "empty" },
        { "null file", "null", 1, "null" },
        { "an array", "[]", 1, "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenSceneFile_IsReportedWithFileLineAndCause_AndNothingIsBuilt(string what, string text, int line, string cause)
    {
        using var content = new TempContent().With("Scenes/Bad.json", text);
        var lines = new List<(EngineLogLevel Level, string Message)>();
        using var logScope = Registry.BeginScope();
        EngineLog.Sink = (l, m) => { lock (lines) lines.Add((l, m)); };
        Scene scene;
        try
        {
            using var host = new HeadlessHost(content.Root);
            // Loading still returns true: a scene with the requested name becomes active, only
            // empty, and the failure has to be read from LoadProblem.
            Assert.True(host.Engine.Scenes.LoadScene("Bad"), what);
            scene = host.Engine.Scenes.ActiveScene;
            Assert.Equal("Bad", scene.Name);
            Assert.Equal(0, scene.RootCount);
            // The sink is still collecting, so an error logged while stepping the empty scene
            // would break the single-error check below.
            host.Step();
        }
        finally
        {
            logScope.Dispose();
        }

        // Read after the host has been disposed, so the problem must stay available on the scene
        // object.
        var problem = scene.LoadProblem;
        Assert.NotNull(problem);
        Assert.EndsWith(Path.Combine("Scenes", "Bad.json"), problem!.File);
        Assert.Equal(line, problem.Line);
        Assert.Contains(cause, problem.Cause);
        var error = Assert.Single(lines, l => l.Level == EngineLogLevel.Error);
        Assert.Contains("Bad.json", error.Message);
        Assert.Contains(problem.ToString(), error.Message);
        if (line > 0) Assert.Contains($"line {line}", error.Message);
    }

    [Fact]
    public void AsyncLoadOfABrokenFile_FailsWithTheSameProblem()
    {
        using var content = new TempContent().With("Scenes/Bad.json", "{ \"objects\": [\n { \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }");
        using var host = new HeadlessHost(content.Root);
        var op = host.Engine.Scenes.LoadSceneAsync("Bad");
        host.RunUntil(() => op.IsDone, 1.0);
        Assert.True(op.Failed);
        // Equality alone would also hold if both sides were null; the next assertion rules that
        // out.
        Assert.Equal(op.Scene?.LoadProblem?.ToString(), op.Error);
        Assert.Contains("Bad.json, line 2", op.Error);
    }

    [Fact]
    public void AGoodSceneFile_HasNoProblem_AndItsWarningsNameTheFile()
    {
        using var content = new TempContent().With("Scenes/Fine.json", """
            { "objects": [ { "name": "Fan", "components": [ { "type": "Spinner", "speed": "fast" } ] } ] }
            """);
        var lines = new List<string>();
        using var logScope = Registry.BeginScope();
        EngineLog.Sink = (_, m) => { lock (lines) lines.Add(m); };
        try
        {
            using var host = new HeadlessHost(content.Root);
            host.Engine.Scenes.LoadScene("Fine");
            var scene = host.Engine.Scenes.ActiveScene;
            Assert.Null(scene.LoadProblem);
            // The component is kept although its speed is unreadable: a bad member value is a
            // warning, while the faults in the table above empty the scene. Resources here means
            // the neighbouring test namespace.
            Assert.NotNull(scene.FindRoot("Fan")?.GetComponent<Resources.Spinner>());
        }
        finally
        {
            logScope.Dispose();
        }
        Assert.Contains(lines, l => l.Contains("Scenes/Fine") && l.Contains("Spinner.speed"));
    }

    [Fact]
    public void ASceneBuiltInCodeThatThrows_CarriesTheCause()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("no road"));
        host.Engine.Scenes.LoadScene("Broken");
        // The builder's exception does not leave LoadScene; its message ends up in Cause.
        Assert.Contains("no road", host.Engine.Scenes.ActiveScene.LoadProblem?.Cause);
    }
}
