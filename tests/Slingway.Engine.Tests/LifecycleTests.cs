/*
 * Pins down when the engine calls a component's lifecycle methods. Recorder passes the name of
 * each callback to a hook, Add attaches it to an object with a hook that writes "id.Callback" to a
 * log, and the tests compare that log with the expected sequence. Some tests give Add a second
 * hook that acts from inside a callback: it adds a component, destroys or reactivates the object,
 * disables itself or throws. NewHost supplies the host and the empty log, with one fixed step per
 * frame so that each FixedUpdate has one place in the sequence.
 */
using Slingway.Engine.Routines;

namespace Slingway.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public string Id = "";
        public Action<Recorder, string>? Hook;

        /// <summary>
        /// Hook may be null, and then the callback passes without a trace.
        /// </summary>
        private void Note(string what) => Hook?.Invoke(this, what);

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    private static (HeadlessHost host, List<string> log) NewHost()
    {
        // One fixed step per frame keeps the expected sequences short.
        var host = new HeadlessHost(frameDelta: 0.02, fixedDeltaTime: 0.02f);
        var log = new List<string>();
        return (host, log);
    }

    /// <summary>
    /// The hooks must be in place before AddComponent, because on an active object Awake and
    /// OnEnable run inside that call. The logging hook comes first in the delegate, so a callback
    /// is logged before the extra hook acts on it, and whatever that hook sets off appears after
    /// its cause.
    /// </summary>
    private static Recorder Add(GameObject go, string id, List<string> log, Action<Recorder, string>? hook = null)
    {
        var r = new Recorder { Id = id };
        r.Hook = (_, w) => log.Add($"{id}.{w}");
        if (hook is not null) r.Hook += hook;
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void FirstFrames_RunCallbacksInDocumentedOrder()
    {
        var (host, log) = NewHost();
        var go = host.Engine.CreateObject("a");
        Add(go, "a", log);
        host.Step();
        host.Step();
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, log);
    }

    [Fact]
    public void ComponentCreatedDuringUpdate_AwakesAtOnce_StartsNextFrame()
    {
        var (host, log) = NewHost();
        var go = host.Engine.CreateObject("a");
        bool made = false;
        Add(go, "a", log, (r, w) =>
        {
            // The flag limits this to the first Update; without it each later frame would add
            // another b.
            if (w == "Update" && !made) { made = true; Add(r.GameObject, "b", log); }
        });
        host.Step();
        host.Step();
        // b wakes in the middle of a's Update, between a.Update and a.LateUpdate, but gets no
        // LateUpdate in that frame because its Start has not run yet. Start comes at the head of
        // the second frame, before a.FixedUpdate.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate",
            "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, log);
    }

    [Fact]
    public void DestroyDuringCallback_TakesEffectAtFrameEnd()
    {
        var (host, log) = NewHost();
        var go = host.Engine.CreateObject("a");
        // Destroy is called from Update, yet a.LateUpdate still follows, and OnDisable and
        // OnDestroy close the frame.
        Add(go, "a", log, (r, w) => { if (w == "Update") r.Engine.Destroy(r.GameObject); });
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log);
        Assert.True(go.IsDestroyed);
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void ReactivationInsideOnDisable_LeavesTheOtherComponentsEnabled()
    {
        var (host, log) = NewHost();
        var go = host.Engine.CreateObject("a");
        bool revived = false;
        Add(go, "a", log, (r, w) =>
        {
            // SetActive(true) runs here while the outer SetActive(false) is still going through
            // the components. When control returns to the outer call the object is active again,
            // so it must stop before it reaches b.
            if (w == "OnDisable" && !revived) { revived = true; r.GameObject.SetActive(true); }
        });
        Add(go, "b", log);
        host.Step();
        log.Clear();

        go.SetActive(false);

        Assert.True(go.ActiveInHierarchy);
        // Every component that heard OnDisable heard OnEnable again; b, never disabled, hears neither.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, log);
    }

    [Fact]
    public void DisableInsideOnEnable_RunsOnDisableAndSkipsStart()
    {
        var (host, log) = NewHost();
        var go = host.Engine.CreateObject("a");
        // Enabled is cleared while OnEnable is still running. OnDisable must pair with that
        // OnEnable, and the step then finds nothing to start or update.
        Add(go, "a", log, (r, w) => { if (w == "OnEnable") r.Enabled = false; });
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, log);
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndChildrenFollowParent()
    {
        var (host, log) = NewHost();
        var parent = host.Engine.CreateObject("p");
        parent.SetActive(false);
        var child = host.Engine.CreateObject("c", parent.Transform);
        // Adding a component to an object that is inactive through its parent runs no callback;
        // Awake waits for the first activation.
        Add(child, "c", log);
        Assert.Empty(log);
        // ActiveSelf is the child's own switch and stays true, while ActiveInHierarchy also
        // depends on the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", log[^1]);
    }

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// Starts at -1 so that an Awake that did not run can't be mistaken for one that found no
        /// children.
        /// </summary>
        public int ActiveChildrenSeenInAwake = -1;
        protected override void Awake()
        {
            var found = new List<Recorder>();
            // The search runs during the parent's Awake and counts what is active at that moment,
            // so it shows whether the whole subtree was switched on first.
            GameObject.GetComponentsInChildren(found);
            ActiveChildrenSeenInAwake = found.Count;
        }
    }

    [Fact]
    public void ActivatingAParent_ChildrenAreActiveBeforeTheParentsAwake()
    {
        var (host, log) = NewHost();
        var root = host.Engine.CreateObject("root");
        root.SetActive(false);
        Add(host.Engine.CreateObject("a", root.Transform), "a", log);
        // b sits two levels down, under "mid", so the test covers grandchildren as well as direct
        // children.
        Add(host.Engine.CreateObject("b", host.Engine.CreateObject("mid", root.Transform).Transform), "b", log);
        var counter = root.AddComponent<ChildCounter>();
        root.SetActive(true);
        Assert.Equal(2, counter.ActiveChildrenSeenInAwake);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
    }

    [Fact]
    public void DisabledComponent_StillAwakes_ButGetsNoUpdates()
    {
        var (host, log) = NewHost();
        var go = host.Engine.CreateObject("a");
        go.SetActive(false);
        var r = Add(go, "a", log);
        // Disabled before the first activation: Awake depends on the object being active, OnEnable
        // and Start on the component being enabled too.
        r.Enabled = false;
        go.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(new[] { "a.Awake" }, log);
        r.Enabled = true;
        host.Step();
        // Awake is not repeated when the component is enabled later; OnEnable and Start happen
        // then for the first time.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void ThrowingCallback_IsLoggedAndOthersRun()
    {
        var (host, log) = NewHost();
        // The exception leaves a's Update after the log entry is made. It must not stop b's Update
        // in the same frame, nor a's own LateUpdate.
        Add(host.Engine.CreateObject("a"), "a", log, (_, w) => { if (w == "Update") throw new InvalidOperationException("boom"); });
        Add(host.Engine.CreateObject("b"), "b", log);
        host.Step();
        Assert.Contains("b.Update", log);
        Assert.Contains("a.LateUpdate", log);
    }

    [Fact]
    public void PauseFocusAndQuit_ReachAwakeComponents()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        var go = host.Engine.CreateObject("a");
        go.AddComponent(new AppRecorder(seen));
        host.Engine.SetPaused(true);
        // A repeated call with the same value is no change, so the log below has "pause True"
        // once.
        host.Engine.SetPaused(true);
        host.Engine.SetFocused(false);
        // No Step is run in this test: the three messages reach the component straight from the
        // calls, before its Start.
        host.Engine.Quit();
        Assert.Equal(new[] { "pause True", "focus False", "quit" }, seen);
        Assert.True(host.Engine.QuitRequested);
    }

    private sealed class AppRecorder(List<string> seen) : Component
    {
        public AppRecorder() : this(new List<string>()) { }
        protected override void OnApplicationPause(bool paused) => seen.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => seen.Add($"focus {focused}");
        protected override void OnApplicationQuit() => seen.Add("quit");
    }
}
