/*
 * Covers the ways a scene gets loaded: a single load that replaces the current one, a load
 * requested in the middle of a frame, an async load held back before activation, and a scene read
 * from JSON. Most scenes are registered as a name with a builder function, and the tests then look
 * for the built objects with Find. Probe and LoadOnUpdate record, from inside engine callbacks,
 * what the tests cannot see from outside.
 */
using Slingway.Engine.Scenes;

namespace Slingway.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Probe : Component
    {
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void SingleLoad_ReplacesSceneButKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("A", s => s.CreateObject("inA").AddComponent<Probe>());
        e.Scenes.Register("B", s => s.CreateObject("inB"));
        var loadedNames = new List<string>();
        e.Scenes.SceneLoaded += (s, _) => loadedNames.Add(s.Name);

        Assert.True(e.Scenes.LoadScene("A"));
        var keeper = e.CreateObject("keeper");
        keeper.DontDestroyOnLoad();
        // Fetched while A is loaded, since Find no longer returns the object afterwards; the flag
        // can still be read on the destroyed component.
        var probe = e.Find("inA")!.GetComponent<Probe>()!;

        e.Scenes.LoadScene("B");
        Assert.True(probe.Destroyed);
        Assert.Null(e.Find("inA"));
        Assert.NotNull(e.Find("inB"));
        Assert.NotNull(e.Find("keeper"));
        Assert.Equal(new[] { "A", "B" }, loadedNames);
        // A name with neither a registration nor a scene file gives false instead of an exception.
        Assert.False(e.Scenes.LoadScene("Nope"));
    }

    [Fact]
    public void LoadDuringFrame_TakesEffectAtFrameEnd()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("B", s => s.CreateObject("inB"));
        var trigger = e.CreateObject("t").AddComponent<LoadOnUpdate>();
        host.Step();
        Assert.True(trigger.SawNoSceneYet);
        Assert.NotNull(e.Find("inB"));
        Assert.Equal("B", e.Scenes.ActiveScene.Name);
    }

    private sealed class LoadOnUpdate : Component
    {
        public bool SawNoSceneYet;
        protected override void Update()
        {
            // Additive keeps the scene that holds this component. The Find follows in the same
            // Update, so a null there means that the load was only queued.
            Engine.Scenes.LoadScene("B", LoadSceneMode.Additive);
            SawNoSceneYet = Engine.Find("inB") is null;
        }
    }

    [Fact]
    public void AsyncLoad_ReportsProgressAndWaitsForActivation()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        // Preloading yields three values, and the eight frames below are more than it needs, so
        // what holds the load back is the activation flag and not a lack of time.
        e.Scenes.Register("Level", s => s.CreateObject("car"), preload: () => new[] { 0.25f, 0.5f, 0.75f });
        var op = e.Scenes.LoadSceneAsync("Level");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++) { host.Step(); progress.Add(op.Progress); }
        Assert.False(op.IsDone);
        // Progress stops at 0.9 while activation is held and reaches 1 only when the scene is
        // activated.
        Assert.Equal(0.9f, progress[^1], 3);
        // Equal to its own sorted copy, so progress never falls; repeated values are fine.
        Assert.True(progress.SequenceEqual(progress.OrderBy(p => p)));
        Assert.Null(e.Find("car"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(e.Find("car"));
    }

    [Fact]
    public void SceneFromData_IsInstantiated()
    {
        using var content = new TempContent().With("Scenes/Menu.json", """{ "objects": [ { "name": "Logo", "children": [ { "name": "Text" } ] } ] }""");
        using var host = new HeadlessHost(content.Root);
        Assert.True(host.Engine.Scenes.LoadScene("Menu"));
        Assert.NotNull(host.Engine.Find("Logo/Text"));
        // The JSON gives no scene name, so Menu comes from the name passed to LoadScene.
        Assert.Equal("Menu", host.Engine.Find("Logo")!.Scene.Name);
    }
}
