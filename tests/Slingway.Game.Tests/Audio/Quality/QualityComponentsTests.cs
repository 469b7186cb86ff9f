/*
 * Tests the components that follow the quality level, where 0 is LOW and 1 is ULTRA: they switch
 * objects, limit particles, raise events or label a button when
 * QualitySettingsController.QualityLevel changes. Most tests build a component with Make, step the
 * host where its start must have run, then change the level and compare. Others cover render
 * settings of a single camera, the batching of static meshes, and prefabs whose effects or parts
 * depend on the level.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Audio.Quality;
using Slingway.Game.Tests.Core;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Audio.Quality;

public sealed class QualityComponentsTests : EngineTestBase
{
    public QualityComponentsTests()
    {
        // Registered before the controller is first fetched, so the device is known by then; the
        // tests below count on ULTRA as the starting level.
        FrameworkCore.SetService<IDeviceInfo>(new FakeDeviceInfo { DeviceName = "desk", OperatingSystem = "Linux", SystemMemoryMB = 16000 });
        Controller = QualitySettingsController.Instance;
    }

    private QualitySettingsController Controller { get; }

    /// <summary>
    /// Adds the component to an inactive object, so setup fills its fields before activation wakes
    /// it. With active false the caller can still add children or further components, and must
    /// activate the object itself.
    /// </summary>
    private T Make<T>(string name, Action<T>? setup = null, GameObject? parent = null, bool active = true) where T : Component, new()
    {
        var go = Engine.CreateObject(name, parent?.Transform);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(active);
        return c;
    }

    [Fact]
    public void ObjectActivator_FollowsTheLevel_AndPastItsEntriesFallsBackToTheStateItStartedWith()
    {
        // The two flags oppose each other in both entries, so the assertions show which one is
        // applied: enableStatusOnAndroid, which hides the object at LOW and shows it at ULTRA.
        var both = Make<QualityObjectActivator>("Decor", a => a.objectSettings =
        [
            new() { name = "LOW", enableStatusOnAndroid = false, enableStatus = true },
            new() { name = "ULTRA", enableStatusOnAndroid = true, enableStatus = false },
        ]);
        // With one entry only index 0 is covered; at level 1 the object must return to active, the
        // state it had at the start.
        var single = Make<QualityObjectActivator>("Single", a => a.objectSettings = [new() { name = "LOW", enableStatusOnAndroid = false }]);
        Host.Step();
        Assert.True(both.GameObject.ActiveSelf);      // ULTRA at start
        Assert.True(single.GameObject.ActiveSelf);    // ULTRA is past its one entry: as it started

        Controller.QualityLevel = 0;
        Assert.False(both.GameObject.ActiveSelf);
        Assert.False(single.GameObject.ActiveSelf);

        Controller.QualityLevel = 1;
        Assert.True(both.GameObject.ActiveSelf);
        Assert.True(single.GameObject.ActiveSelf);
    }

    [Fact]
    public void ObjectActivator_AppliesTheStoredLevelAtItsStart()
    {
        // Set before the activator exists, so it has no change to hear and must read the level
        // when it starts.
        Controller.QualityLevel = 0;
        var decor = Make<QualityObjectActivator>("Decor", a => a.objectSettings = [new() { enableStatusOnAndroid = false }, new()]);
        Host.Step();
        Assert.False(decor.GameObject.ActiveSelf);

        decor.GameObject.Destroy();
        Host.Step();
        Controller.QualityLevel = 1;   // a destroyed activator no longer listens
    }

    [Fact]
    public void ParticlesLimiter_TakesEachLevelsLimits_AndPastItsEntriesGivesBackEachSystemsOwn()
    {
        // Stays inactive until both systems below it exist with their own values, since the
        // limiter collects them and remembers those values on waking.
        var limiter = Make<QualityParticlesLimiter>("Effects", l => l.particlesSettings =
        [
            new() { name = "LOW", maxParticles = 0, rateOverTime = 0f, rateOverDistance = 0f },
            new() { name = "ULTRA", maxParticles = 40, rateOverTime = 12f, rateOverDistance = 2f },
        ], active: false);
        var a = Engine.CreateObject("Sparks", limiter.Transform).AddComponent<ParticleSystem>();
        a.MaxParticles = 300; a.RateOverTime = 50f; a.RateOverDistance = 4f;
        var bObject = Engine.CreateObject("Smoke", limiter.Transform);
        var b = bObject.AddComponent<ParticleSystem>();
        b.MaxParticles = 80; b.RateOverTime = 5f;
        bObject.SetActive(false);   // inactive systems are managed too
        limiter.GameObject.SetActive(true);

        // Checked without a host step: activation alone has collected both systems and applied the
        // ULTRA entry.
        Assert.Equal(2, limiter.particles.Count);
        Assert.All(limiter.particles, p => Assert.Equal((40, 12f, 2f, true), (p.MaxParticles, p.RateOverTime, p.RateOverDistance, p.EmissionEnabled)));

        Controller.QualityLevel = 0;
        // Limits of zero also switch emission off, which the return to level 1 below must undo.
        Assert.All(limiter.particles, p => Assert.Equal((0, 0f, false), (p.MaxParticles, p.RateOverTime, p.EmissionEnabled)));

        // Only the LOW entry is left, so level 1 is past the end and each system gets its own
        // values back: 300 and 50 for Sparks, 80 and 5 for Smoke, not the 40 and 12 of the dropped
        // entry.
        limiter.particlesSettings = [limiter.particlesSettings[0]];
        Controller.QualityLevel = 1;
        Assert.Equal((300, 50f, 4f, true), (a.MaxParticles, a.RateOverTime, a.RateOverDistance, a.EmissionEnabled));
        Assert.Equal((80, 5f, 0f, true), (b.MaxParticles, b.RateOverTime, b.RateOverDistance, b.EmissionEnabled));
    }

    [Fact]
    public void ParticlesLimiter_OnItsOwnSystemOnly_OrRemovedWithoutAny()
    {
        var own = Make<QualityParticlesLimiter>("Own", l => l.dontChangeChilds = true, active: false);
        // Added before activation, because a limiter that finds no system removes itself, as the
        // last case shows.
        var ownSystem = own.GameObject.AddComponent<ParticleSystem>();
        var child = Engine.CreateObject("Child", own.Transform).AddComponent<ParticleSystem>();
        child.MaxParticles = 77;
        own.GameObject.SetActive(true);
        Assert.Equal([ownSystem], own.particles);
        // The child keeps its 77, as dontChangeChilds leaves it out of the list.
        Assert.Equal(77, child.MaxParticles);

        var none = Make<QualityParticlesLimiter>("Nothing");
        Host.Step();
        Assert.True(none.IsDestroyed);
    }

    [Fact]
    public void EventTrigger_FiresTheEventOfTheLevel_OrItsDefaultPastTheEntries()
    {
        var fired = new List<string>();
        var trigger = Make<QualityEventTrigger>("Trigger", t =>
        {
            t.qualityEvent[0].QualitySet.Raised += () => fired.Add("LOW");
            t.qualityEvent[1].QualitySet.Raised += () => fired.Add("ULTRA");
            t.defaultSettings.QualitySet.Raised += () => fired.Add("default");
        });
        Host.Step();
        Controller.QualityLevel = 0;
        // Shortens the array while the trigger is live, so the next change to level 1 finds no
        // entry and raises the default event.
        trigger.qualityEvent = [trigger.qualityEvent[0]];
        Controller.QualityLevel = 1;
        trigger.GameObject.Destroy();
        Host.Step();
        Controller.QualityLevel = 0;

        // ULTRA comes from the start, LOW from the change to 0 and default from level 1 without an
        // entry. The last change to 0 adds nothing, because the trigger is destroyed by then.
        Assert.Equal(["ULTRA", "LOW", "default"], fired);
    }

    [Fact]
    public void QualityButton_ShowsTheLevelInForce_AndAClickSwitchesIt()
    {
        var label = Engine.CreateObject("Title").AddComponent<Text>();
        var button = Make<QualityButton>("Quality", b => b.title = label);
        var click = button.GameObject.AddComponent<Button>();
        Host.Step();
        Assert.Equal("ULTRA", label.Value);

        // The click takes level 1 to 0. The calls after it step up, step down and set an index
        // directly, and the label must follow each without a host step.
        click.OnClick.Invoke();
        Assert.Equal(QualityType.LOW, Controller.QualityLevelType);
        Assert.Equal("LOW", label.Value);

        button.SetNextQuality();
        Assert.Equal("ULTRA", label.Value);
        button.SetPrevQuality();
        Assert.Equal("LOW", label.Value);
        button.SetQuality(1);
        Assert.Equal("ULTRA", label.Value);
    }

    [Fact]
    public void CameraRenderSettings_ChangeOnlyTheirOwnCamerasView()
    {
        // These are the shared settings, without fog and with an ambient light of 0.2; the first
        // and third camera must show them unchanged.
        var rs = Engine.Rendering.RenderSettings;
        rs.Fog = false;
        rs.FogColor = Color.Black;
        rs.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var first = Engine.CreateObject("Main").AddComponent<Camera>();
        var overridden = Engine.CreateObject("Reality");
        overridden.SetActive(false);
        var second = overridden.AddComponent<Camera>();
        // Depth orders the views, so the overriding camera is frame[1], between two plain ones.
        // The checks on frame[2] prove that its fog and light do not leak into the view collected
        // next.
        second.Depth = 1;
        var settings = overridden.AddComponent<CameraRenderSettings>();
        settings.fogEnabled = true;
        settings.fogColor = new Color(0.9f, 0.3f, 0.1f);
        settings.fogStartDistance = 5f;
        settings.fogEndDistance = 40f;
        settings.ambientLight = new Color(0.7f, 0.7f, 0.7f);
        overridden.SetActive(true);
        var third = Engine.CreateObject("Overlay").AddComponent<Camera>();
        third.Depth = 2;

        var frame = Engine.Rendering.Collect();

        Assert.Equal(3, frame.ViewCount);
        Assert.False(frame[0].Fog.Enabled);
        Assert.Equal(new FogSettings(true, new Color(0.9f, 0.3f, 0.1f), 5f, 40f), frame[1].Fog);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), frame[1].Light.Ambient);
        Assert.False(frame[2].Fog.Enabled);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), frame[2].Light.Ambient);
        Assert.False(rs.Fog);

        // Disabling the component is enough to give the camera the shared settings again, from the
        // next Collect on.
        settings.Enabled = false;
        frame = Engine.Rendering.Collect();
        Assert.False(frame[1].Fog.Enabled);
    }

    [Fact]
    public void MeshRendererSettingsOverride_SetsShadowsBelowIt_AndCombinesAStaticRoot()
    {
        var material = new Material("Props");
        var root = Engine.CreateObject("Fence");
        // Inactive until the posts and the flags are complete, because the override works on the
        // children it finds when it wakes.
        root.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            var part = Engine.CreateObject($"Post{i}", root.Transform);
            part.Transform.LocalPosition = new Vector3(i * 2f, 0f, 10f);
            part.AddComponent<MeshFilter>().Primitive = "Cube";
            part.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        var over = root.AddComponent<MeshRendererSettingsOverride>();
        over.ShadowCastingMode = ShadowCastingMode.Off;
        over.ReceiveShadows = false;
        over.IsStaticBatchRoot = true;
        root.SetActive(true);
        var camera = Engine.CreateObject("Camera").AddComponent<Camera>();

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Assert.All(renderers, r => Assert.Equal((ShadowCastingMode.Off, false), (r.ShadowCastingMode, r.ReceiveShadows)));
        // Batching disables the three source renderers and adds one enabled renderer for the
        // combined mesh, so exactly one may be enabled.
        var combined = Assert.Single(renderers, r => r.Enabled);
        Assert.StartsWith(StaticBatching.BatchPrefix, combined.GameObject.Name);
        var mesh = combined.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(3 * PrimitiveMeshes.Create(PrimitiveType.Cube).VertexCount, mesh.VertexCount);
        // Unit cubes centred at x 0, 2 and 4 and at z 10 span x from -0.5 to 4.5 and z from 9.5 to
        // 10.5, so the posts' positions must be baked into the vertices.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 9.5f), mesh.Bounds.Min, new Vec3Near());
        Assert.Equal(new Vector3(4.5f, 0.5f, 10.5f), mesh.Bounds.Max, new Vec3Near());

        var view = Engine.Rendering.Collect()[0];
        // The three posts reach the view as a single opaque item that still uses their common
        // material.
        var item = Assert.Single(view.Opaque);
        Assert.Same(material, item.Material);
    }

    [Theory]
    [InlineData("Prefabs/BonusTrigger", "Sparks", 12, 30f, 60f)]
    [InlineData("Prefabs/Elements/Trampoline", "Good", 12, 40f, 80f)]
    [InlineData("Prefabs/Elements/Gate", "Glow", 4, 4f, 8f)]
    public void AuthoredEffects_EmitLessAtLow_AndAsAuthoredAtUltra(string template, string effect, int lowMax, float lowRate, float ultraRate)
    {
        // Set before the prefab is instantiated, so the effect must come up at its LOW limits
        // without a level change.
        Controller.QualityLevel = 0;
        var low = FindSystem(Engine.Instantiate(template)!, effect);
        Assert.Equal((lowMax, lowRate, true), (low.MaxParticles, low.RateOverTime, low.EmissionEnabled));

        Controller.QualityLevel = 1;
        // The same instance is checked again after the change: its maximum rises to 1000 and its
        // rate to twice the LOW one, for example from 30 to 60.
        Assert.Equal((1000, ultraRate, true), (low.MaxParticles, low.RateOverTime, low.EmissionEnabled));
        Assert.DoesNotContain(Logged, l => l.Contains("QualityParticlesLimiter", StringComparison.Ordinal));
    }

    [Fact]
    public void APinesSnowCap_IsLeftOutAtLow()
    {
        var pine = Engine.Instantiate("Prefabs/Props/Pine")!;
        Host.Step();
        var cap = pine.Transform.Find("Cap")!.GameObject;
        Assert.True(cap.ActiveSelf);
        Controller.QualityLevel = 0;
        Assert.False(cap.ActiveSelf);
        // Only the cap depends on the level here; the rest of the tree, under High, stays visible.
        Assert.True(pine.Transform.Find("High")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Searches inactive children too, and fails unless exactly one system has the name.
    /// </summary>
    private static ParticleSystem FindSystem(GameObject root, string name)
    {
        var found = new List<ParticleSystem>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found, p => p.GameObject.Name == name);
    }

    /// <summary>
    /// Compares by distance, since baked positions can carry small rounding errors.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearly equal ones could hash
        /// differently, so all get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
