/*
 * Checks what the renderer gathers for a frame: one view per camera, each with its own opaque and
 * blended items, fog and lighting. Tests place objects in a RenderTestScene, call Collect and
 * inspect the resulting lists, so nothing has to be drawn. They cover view order, layer masks,
 * culling, sorting, the per-camera events, light choice and allocation.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class RenderCollectionTests
{
    [Fact]
    public void Views_ComeInDepthOrder_WithTheirOwnLayersOnly()
    {
        using var s = new RenderTestScene();
        s.Camera.Depth = 2;
        // A mask has one bit per layer, so 1 << 0 admits layer 0 only and 1 << 5 admits layer 5
        // only.
        s.Camera.CullingMask = 1 << 0;
        var ui = s.Engine.CreateObject("UiCamera").AddComponent<Camera>();
        ui.Depth = 1;
        ui.CullingMask = 1 << 5;
        ui.ClearMode = CameraClearMode.DepthOnly;
        s.Cube(new Vector3(0, 0, 5), layer: 0);
        s.Cube(new Vector3(0, 0, 6), layer: 5);
        s.Cube(new Vector3(0, 0, 7), layer: 5);

        var frame = s.Collect();
        Assert.Equal(2, frame.ViewCount);
        // The lower depth comes first: view 0 is the UI camera with its two cubes, view 1 the
        // scene camera with one.
        Assert.Equal(CameraClearMode.DepthOnly, frame[0].ClearMode);
        Assert.Equal(2, frame[0].Opaque.Count);
        Assert.Single(frame[1].Opaque);
    }

    [Fact]
    public void ItemsOutsideTheFrustum_DisabledOrInactive_AreLeftOut()
    {
        using var s = new RenderTestScene();
        s.Cube(new Vector3(0, 0, 5), name: "seen");
        s.Cube(new Vector3(0, 0, -5), name: "behind");
        s.Cube(new Vector3(0, 0, 5000), name: "beyond far");
        s.Cube(new Vector3(100, 0, 5), name: "far left of the view");
        // These three are dropped by their own switches, although they stand in front of the
        // camera.
        s.Cube(new Vector3(0, 0, 6)).Enabled = false;
        s.Cube(new Vector3(0, 0, 7)).GameObject.SetActive(false);
        s.Cube(new Vector3(0, 0, 8)).Visible = false;
        var frame = s.Collect();
        Assert.Single(frame[0].Opaque);
        // Four cubes are switched on and one is seen, so three count as culled. The switched-off
        // ones are not in the figure.
        Assert.Equal(4 - 1, s.Engine.Rendering.CulledLastFrame);
    }

    [Fact]
    public void BlendedItems_GoFarthestFirst_AfterTheOpaqueOnes()
    {
        using var s = new RenderTestScene();
        var glass = new Material("glass") { BlendMode = BlendMode.Transparent };
        var glow = new Material("glow") { BlendMode = BlendMode.Additive };
        s.Cube(new Vector3(0, 0, 4), glass, name: "near");
        s.Cube(new Vector3(0, 0, 20), glow, name: "far");
        s.Cube(new Vector3(0, 0, 9), glass, name: "middle");
        // It lies between the blended cubes in depth, yet must not turn up among them.
        s.Cube(new Vector3(0, 0, 12), new Material("solid"));
        var view = s.Collect()[0];
        Assert.Single(view.Opaque);
        // M43 is the Z translation of the world matrix, which here equals the distance from the
        // camera plane. Transparent and additive items are sorted together.
        Assert.Equal([20f, 9f, 4f], view.Blended.Select(i => MathF.Round(i.World.M43)).ToArray());
    }

    [Fact]
    public void PreRender_CanOverrideTheSettingsForOneCamera()
    {
        using var s = new RenderTestScene();
        var settings = s.Engine.Rendering.RenderSettings;
        settings.Fog = false;
        var other = s.Engine.CreateObject("Other").AddComponent<Camera>();
        other.Depth = 1;
        FogSettings saved = default;
        // Fog must be read for the view after PreRender and before PostRender. The handlers share
        // the saved snapshot, so the change is undone before the next camera is gathered.
        s.Camera.PreRender += _ => { saved = settings.FogSnapshot(); settings.Fog = true; settings.FogEndDistance = 42f; };
        s.Camera.PostRender += _ => { settings.Fog = saved.Enabled; settings.FogEndDistance = saved.End; };
        var frame = s.Collect();
        Assert.True(frame[0].Fog.Enabled);
        Assert.Equal(42f, frame[0].Fog.End);
        // The second camera sees the restored value, which shows that the events run camera by
        // camera and not in one batch.
        Assert.False(frame[1].Fog.Enabled);
        Assert.False(settings.Fog);
    }

    [Fact]
    public void Lighting_TakesTheStrongestDirectionalLight_AndTheAmbientColour()
    {
        using var s = new RenderTestScene();
        s.Engine.Rendering.RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f);
        // With no light in the scene the view reports no directional light.
        Assert.False(s.Collect()[0].Light.HasDirectional);
        var weak = s.Engine.CreateObject("weak").AddComponent<Light>();
        weak.Intensity = 0.2f;
        var strong = s.Engine.CreateObject("strong").AddComponent<Light>();
        strong.Intensity = 2f;
        strong.Color = new Color(1f, 0.5f, 0.25f);
        strong.Transform.LookAt(new Vector3(0, -1, 0));
        var light = s.Collect()[0].Light;
        Assert.True(light.HasDirectional);
        // The colour is multiplied by the intensity and not clamped: (1, 0.5, 0.25) times 2. The
        // weak light adds nothing.
        Assert.Equal(new Color(2f, 1f, 0.5f), light.DirectionalColor);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), light.Ambient);
    }

    [Fact]
    public void Collecting_ASettledScene_AllocatesNothing()
    {
        using var s = new RenderTestScene();
        for (int i = 0; i < 50; i++) s.Cube(new Vector3(i % 10 - 5, i / 10, 10 + i));
        var go = s.Engine.CreateObject("fx");
        go.Transform.Position = new Vector3(0, 0, 10);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 100f;
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitY, new Vector3(1, 2, 0)]);
        go.AddComponent<TrailRenderer>();
        // The warm-up gives reused lists and mesh buffers time to grow to their working size;
        // growth in the measured loop would count as allocation.
        for (int i = 0; i < 120; i++) { s.Host.Step(); s.Collect(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No stepping here, so the figure covers collection alone and not the simulation.
        for (int i = 0; i < 60; i++) s.Collect();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
