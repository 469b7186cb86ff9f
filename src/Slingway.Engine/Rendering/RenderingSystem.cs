using System.Numerics;
using System.Runtime.InteropServices;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// The rendering model of one engine: the enabled cameras, renderers and lights, the render settings, the quality
/// settings and the registered passes. After each frame's LateUpdate it steps particles and trails; a window host
/// then calls <see cref="Collect"/> for the frame's draw list, hands it to its backend and reports the frame drawn
/// (<see cref="MarkFrameDrawn"/>). Headless runs never collect, but report each stepped frame drawn.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    internal static readonly Material DefaultMaterial = new("Default");
    internal static readonly Material DefaultUnlitMaterial = new("Default Unlit") { Lit = false, BlendMode = BlendMode.Transparent, DoubleSided = true };

    private static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
    {
        int c = a.Material.SortId.CompareTo(b.Material.SortId);
        if (c != 0) return c;
        c = a.Mesh.SortId.CompareTo(b.Mesh.SortId);
        return c != 0 ? c : a.Depth.CompareTo(b.Depth);
    };

    private static readonly Comparison<DrawItem> BlendedOrder = (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly List<Camera> cameras = [];
    private readonly List<Camera> sortedCameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<ISimulated> simulated = [];
    private readonly List<IRenderPass> passes = [];
    private readonly RenderCollector collector = new();
    private bool passesDirty;

    public RenderSettings RenderSettings { get; } = new();
    public QualitySettings Quality { get; } = new();

    /// <summary>The list <see cref="Collect"/> fills; reused every frame.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Acceleration of particles with a gravity modifier of 1.</summary>
    public Vector3 ParticleGravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Items left out of the last collected frame because no camera could see them.</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>
    /// Frames the host has finished drawing. A window host counts each frame after its passes ran; the headless host,
    /// which draws nothing, counts each frame it stepped, so waiting for a frame to be drawn works the same there.
    /// </summary>
    public long FramesDrawn { get; private set; }

    private List<Action>? afterFirstFrame = [];

    /// <summary>Called by the host once a frame's drawing is done (outside the frame's tick); after the first, runs
    /// what waited for it.</summary>
    public void MarkFrameDrawn()
    {
        FramesDrawn++;
        if (afterFirstFrame is not { } waiting) return;
        afterFirstFrame = null;
        foreach (var action in waiting)
        {
            try { action(); }
            catch (Exception e) { EngineLog.Exception("RenderingSystem.AfterFirstFrame", e); }
        }
    }

    /// <summary>Runs <paramref name="action"/> once the first frame is drawn, between it and the second frame's tick
    /// (at once when a frame was drawn already): work the first picture does not need waits behind it.</summary>
    public void AfterFirstFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (afterFirstFrame is { } waiting) waiting.Add(action);
        else action();
    }

    public int CameraCount => cameras.Count;
    public int RendererCount => renderers.Count;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, else the enabled camera with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in cameras)
            {
                if (any is null || c.Depth < any.Depth) any = c;
                if (c.GameObject.CompareTag(Camera.MainCameraTag) && (tagged is null || c.Depth < tagged.Depth)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    public void GetCameras(List<Camera> results) => results.AddRange(cameras);

    public override int Order => 1000;

    protected override void OnAdded()
    {
        Engine.Resources.RegisterLoader<Mesh>(static (store, path) =>
        {
            var file = store.FindFile(path, ".obj");
            return file is null ? null : ObjMeshReader.Read(File.ReadAllText(file), path);
        });
        Engine.Resources.RegisterLoader<Texture>(static (store, path) => FileTexture.Load(store, path));
        Engine.Resources.RegisterLoader<Material>(static (store, path) => store.LoadJson<MaterialDefinition>(path)?.Create(store, path));
    }

    /// <summary>Makes sure the resource loaders for meshes and textures are registered.</summary>
    internal void EnsureLoaders() { }

    // ---- temporary render textures ------------------------------------------------------------------------------

    private readonly List<RenderTexture> freeTemporaries = [];
    private readonly List<RenderTexture> usedTemporaries = [];

    /// <summary>A render texture from this engine's pool (one of that size and depth handed back earlier, or a new one).</summary>
    public RenderTexture GetTemporaryTexture(int width, int height, int depthBits = 24)
    {
        for (int i = 0; i < freeTemporaries.Count; i++)
        {
            var t = freeTemporaries[i];
            if (t.Width == Math.Max(1, width) && t.Height == Math.Max(1, height) && t.DepthBits == depthBits)
            {
                freeTemporaries.RemoveAt(i);
                usedTemporaries.Add(t);
                return t;
            }
        }
        var created = new RenderTexture(width, height, depthBits, "Temporary");
        usedTemporaries.Add(created);
        return created;
    }

    /// <summary>Hands a texture from <see cref="GetTemporaryTexture"/> back to the pool; others are ignored (logged).</summary>
    public void ReleaseTemporaryTexture(RenderTexture? texture)
    {
        if (texture is null) return;
        if (!usedTemporaries.Remove(texture))
        {
            EngineLog.Warning($"{texture} is not a temporary texture in use; not pooled.");
            return;
        }
        freeTemporaries.Add(texture);
    }

    protected override void Shutdown()
    {
        foreach (var t in freeTemporaries) t.Release();
        foreach (var t in usedTemporaries) t.Release();
        freeTemporaries.Clear();
        usedTemporaries.Clear();
    }

    // ---- passes ----------------------------------------------------------------------------------------------

    public void AddPass(IRenderPass pass)
    {
        if (passes.Contains(pass)) return;
        passes.Add(pass);
        passesDirty = true;
    }

    public bool RemovePass(IRenderPass pass) => passes.Remove(pass);

    /// <summary>The registered passes in drawing order (by <see cref="IRenderPass.Order"/>, then registration).</summary>
    public IReadOnlyList<IRenderPass> Passes
    {
        get
        {
            if (passesDirty)
            {
                passesDirty = false;
                for (int i = 1; i < passes.Count; i++)
                {
                    var p = passes[i];
                    int j = i - 1;
                    while (j >= 0 && passes[j].Order > p.Order) { passes[j + 1] = passes[j]; j--; }
                    passes[j + 1] = p;
                }
            }
            return passes;
        }
    }

    // ---- registration ----------------------------------------------------------------------------------------

    internal void Register(Camera camera) { if (!cameras.Contains(camera)) cameras.Add(camera); }
    internal void Unregister(Camera camera) => cameras.Remove(camera);
    internal void Register(Light light) { if (!lights.Contains(light)) lights.Add(light); }
    internal void Unregister(Light light) => lights.Remove(light);

    internal void Register(Renderer renderer)
    {
        if (renderer.registryIndex >= 0) return;
        renderer.registryIndex = renderers.Count;
        renderers.Add(renderer);
        if (renderer is ISimulated s) simulated.Add(s);
    }

    internal void Unregister(Renderer renderer)
    {
        int i = renderer.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        renderer.registryIndex = -1;
        if (renderer is ISimulated s) simulated.Remove(s);
    }

    protected override void AfterLateUpdate()
    {
        float dt = Engine.Time.DeltaTime, udt = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < simulated.Count; i++)
        {
            try { simulated[i].Simulate(dt, udt); }
            catch (Exception e) { EngineLog.Exception($"{simulated[i].GetType().Name}.Simulate", e); }
        }
    }

    // ---- collecting -------------------------------------------------------------------------------------------

    /// <summary>Builds this frame's draw list: one view per enabled camera in depth order.</summary>
    public RenderFrame Collect()
    {
        Frame.Reset();
        Frame.FrameNumber = Engine.Time.FrameCount;
        CulledLastFrame = 0;

        sortedCameras.Clear();
        foreach (var c in cameras)
        {
            int j = sortedCameras.Count;
            while (j > 0 && sortedCameras[j - 1].Depth > c.Depth) j--;
            sortedCameras.Insert(j, c);
        }

        for (int v = 0; v < sortedCameras.Count; v++)
        {
            var camera = sortedCameras[v];
            if (!camera.IsActiveAndEnabled || camera.TargetTexture is { IsReleased: true }) continue;
            try { camera.RaisePreRender(); }
            catch (Exception e) { EngineLog.Exception("Camera.PreRender", e); }
            CollectView(camera);
            try { camera.RaisePostRender(); }
            catch (Exception e) { EngineLog.Exception("Camera.PostRender", e); }
        }
        return Frame;
    }

    private void CollectView(Camera camera)
    {
        var view = Frame.AddView();
        int viewIndex = Frame.ViewCount - 1;
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var viewMatrix = CameraMath.View(position, rotation);
        var projection = camera.ProjectionMatrix;
        view.View = viewMatrix;
        view.Projection = projection;
        view.Position = position;
        view.Rotation = rotation;
        view.Orthographic = camera.Orthographic;
        view.FieldOfView = camera.FieldOfView;
        view.OrthographicSize = camera.OrthographicSize;
        view.NearClip = MathF.Max(camera.NearClipPlane, 1e-4f);
        view.FarClip = MathF.Max(camera.FarClipPlane, view.NearClip + 1e-3f);
        view.Viewport = camera.PixelRect;
        view.ClearMode = camera.ClearMode;
        view.ClearColor = camera.BackgroundColor;
        view.Target = camera.TargetTexture;
        view.Fog = RenderSettings.FogSnapshot();
        view.Light = CurrentLight();

        collector.Begin(view, position, rotation, viewMatrix * projection);
        int mask = camera.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0 || r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            try { r.Collect(collector, viewIndex); }
            catch (Exception e) { EngineLog.Exception($"{r.GetType().Name}.Collect", e); }
        }
        CulledLastFrame += collector.Culled;
        CollectionsMarshal.AsSpan(view.Opaque).Sort(OpaqueOrder);
        CollectionsMarshal.AsSpan(view.Blended).Sort(BlendedOrder);
    }

    private LightSettings CurrentLight()
    {
        Light? best = null;
        foreach (var l in lights)
            if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        if (best is null) return new LightSettings(RenderSettings.AmbientLight, false, -Vector3.UnitY, Color.Black);
        var c = best.Color * best.Intensity;
        return new LightSettings(RenderSettings.AmbientLight, true, best.Transform.Forward, c with { A = 1f });
    }
}
