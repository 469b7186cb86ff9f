using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slingway.Engine.Rendering;
using EngineMesh = Slingway.Engine.Rendering.Mesh;
using EngineMaterial = Slingway.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Slingway.Engine.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="RenderFrame"/> with raylib: each view into its viewport of the screen or of its render texture,
/// opaque items first (runs of the same mesh and material instanced), then blended items back to front.
/// At a render scale below 1 the views meant for the window are drawn into a smaller buffer that is then stretched
/// over the window (a cheaper, softer picture); views into their own render texture keep that texture's size.
/// Must be used between BeginDrawing and EndDrawing, on the thread that owns the window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int InstancingThreshold = 4;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache textures;
    private readonly ShaderState plain;
    private readonly ShaderState instanced;
    private RlMaterial plainMaterial;
    private RlMaterial instancedMaterial;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[64];
    private int lastUnusedSweep;
    private RenderTexture2D sceneBuffer;
    private bool disposed;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        var plainShader = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        var instShader = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.InstancedVertex, SceneShaders.Fragment);
        // Raylib 5.5 feeds per-instance matrices through the model-matrix slot.
        instShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(instShader, "instanceTransform");
        instShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(instShader, "mvp");
        plain = new ShaderState(plainShader);
        instanced = new ShaderState(instShader);
        plainMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader;
        instancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instShader;
    }

    /// <summary>True when both shaders compiled; false means the driver lacks GLSL 3.30 and nothing 3D will show.</summary>
    public bool IsReady => plain.Shader.Id != Rlgl.GetShaderIdDefault() && instanced.Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws runs of the same mesh and material in one instanced call (on by default).</summary>
    public bool InstancingEnabled { get; set; } = true;

    /// <summary>Draw calls issued by the last <see cref="Render"/> (an instanced run counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Size in pixels of the buffer the last <see cref="Render"/> drew the window's views into.</summary>
    public (int Width, int Height) LastSceneSize { get; private set; }

    public void Render(RenderFrame frame, int screenWidth, int screenHeight, float renderScale = 1f)
    {
        LastDrawCalls = 0;
        float scale = float.IsFinite(renderScale) ? Math.Clamp(renderScale, QualityLevel.MinRenderScale, 1f) : 1f;
        int bufferWidth = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        int bufferHeight = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        bool scaled = (bufferWidth != screenWidth || bufferHeight != screenHeight) && DrawsToScreen(frame);
        if (scaled) BeginSceneBuffer(bufferWidth, bufferHeight, screenWidth, screenHeight);
        LastSceneSize = scaled ? (bufferWidth, bufferHeight) : (screenWidth, screenHeight);
        for (int v = 0; v < frame.ViewCount; v++) RenderView(frame[v], screenWidth, screenHeight, scaled ? scale : 1f, scaled);
        if (scaled) PresentSceneBuffer(screenWidth, screenHeight);
        // Meshes nobody drew for a while (destroyed objects) give their buffers back.
        if (++lastUnusedSweep >= 600) { lastUnusedSweep = 0; SweepUnused(); }
    }

    private static bool DrawsToScreen(RenderFrame frame)
    {
        for (int v = 0; v < frame.ViewCount; v++)
            if (frame[v].Target is null) return true;
        return false;
    }

    private void BeginSceneBuffer(int width, int height, int screenWidth, int screenHeight)
    {
        if (sceneBuffer.Id == 0 || sceneBuffer.Texture.Width != width || sceneBuffer.Texture.Height != height)
        {
            if (sceneBuffer.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(sceneBuffer);
            sceneBuffer = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            // Stretched over the window, so it is filtered, not blocky.
            Raylib_cs.Raylib.SetTextureFilter(sceneBuffer.Texture, TextureFilter.Bilinear);
        }
        // What the window would show under the views: the host clears it black.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(sceneBuffer.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private void PresentSceneBuffer(int screenWidth, int screenHeight)
    {
        var t = sceneBuffer.Texture;
        // GL stores the buffer bottom row first: a negative source height turns it upright.
        Raylib_cs.Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    private void RenderView(RenderView view, int screenWidth, int screenHeight, float scale, bool scaled)
    {
        Rlgl.DrawRenderBatchActive();
        int fbWidth = screenWidth, fbHeight = screenHeight;
        bool toTexture = view.Target is { IsReleased: false };
        bool toBuffer = !toTexture && scaled;
        if (toTexture)
        {
            var rt = textures.GetTarget(view.Target!);
            Rlgl.EnableFramebuffer(rt.Id);
            fbWidth = rt.Texture.Width;
            fbHeight = rt.Texture.Height;
            scale = 1f;
        }
        else if (toBuffer)
        {
            Rlgl.EnableFramebuffer(sceneBuffer.Id);
            fbWidth = sceneBuffer.Texture.Width;
            fbHeight = sceneBuffer.Texture.Height;
        }
        // Views are placed from the top-left; GL counts viewport rows from the bottom.
        var vp = view.Viewport;
        int x = (int)MathF.Round(vp.X * scale), w = (int)MathF.Round(vp.Width * scale), h = (int)MathF.Round(vp.Height * scale);
        int y = fbHeight - (int)MathF.Round(vp.Y * scale) - h;
        if (w <= 0 || h <= 0) { if (toTexture || toBuffer) Rlgl.DisableFramebuffer(); return; }
        Rlgl.Viewport(x, y, w, h);
        Clear(view, x, y, w, h);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        float aspect = (float)w / h;
        var projection = view.Orthographic
            ? Raymath.MatrixOrtho(-view.OrthographicSize * aspect, view.OrthographicSize * aspect, -view.OrthographicSize, view.OrthographicSize, view.NearClip, view.FarClip)
            : Raymath.MatrixPerspective(view.FieldOfView * (MathF.PI / 180f), aspect, view.NearClip, view.FarClip);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // The view is mirrored (local +X shows on the right), which turns outward faces clockwise on screen.
        Rlgl.SetCullFace(CullFront);

        plain.BeginView(view);
        instanced.BeginView(view);
        DrawOpaque(view.Opaque);
        DrawBlended(view.Blended);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (toTexture || toBuffer) Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private static void Clear(RenderView view, int x, int y, int w, int h)
    {
        if (view.ClearMode == CameraClearMode.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (view.ClearMode == CameraClearMode.SolidColor)
        {
            var c = view.ClearColor;
            Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            GlDepth.Clear();
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawOpaque(List<DrawItem> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        int i = 0;
        while (i < span.Length)
        {
            int run = 1;
            while (i + run < span.Length && ReferenceEquals(span[i + run].Mesh, span[i].Mesh) && ReferenceEquals(span[i + run].Material, span[i].Material)) run++;
            if (InstancingEnabled && run >= InstancingThreshold) DrawInstanced(span.Slice(i, run));
            else for (int k = 0; k < run; k++) DrawSingle(in span[i + k]);
            i += run;
        }
    }

    private void DrawBlended(List<DrawItem> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        Rlgl.DisableDepthMask();
        var current = Raylib_cs.BlendMode.Alpha;
        Rlgl.SetBlendMode(current);
        foreach (ref readonly var item in span)
        {
            var wanted = item.Material.BlendMode == Slingway.Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
            if (wanted != current) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(wanted); current = wanted; }
            DrawSingle(in item);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(in DrawItem item)
    {
        var gpu = Upload(item.Mesh);
        if (gpu.IsEmpty) return;
        Prepare(plain, ref plainMaterial, item.Material);
        Raylib_cs.Raylib.DrawMesh(gpu.Native, plainMaterial, Matrix4x4.Transpose(item.World));
        LastDrawCalls++;
    }

    private void DrawInstanced(ReadOnlySpan<DrawItem> run)
    {
        var gpu = Upload(run[0].Mesh);
        if (gpu.IsEmpty) return;
        if (instanceBuffer.Length < run.Length) instanceBuffer = new Matrix4x4[Math.Max(run.Length, instanceBuffer.Length * 2)];
        for (int k = 0; k < run.Length; k++) instanceBuffer[k] = Matrix4x4.Transpose(run[k].World);
        Prepare(instanced, ref instancedMaterial, run[0].Material);
        fixed (Matrix4x4* p = instanceBuffer) Raylib_cs.Raylib.DrawMeshInstanced(gpu.Native, instancedMaterial, p, run.Length);
        LastDrawCalls++;
    }

    private void Prepare(ShaderState shader, ref RlMaterial native, EngineMaterial material)
    {
        native.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(material.MainTexture);
        native.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        shader.Apply(material);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    private GpuMesh Upload(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        gpu.Sync(mesh);
        gpu.LastUsedSweep = 0;
        return gpu;
    }

    private readonly List<EngineMesh> stale = [];

    private void SweepUnused()
    {
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (++gpu.LastUsedSweep > 2) stale.Add(mesh);
        foreach (var mesh in stale) { meshes[mesh].Dispose(); meshes.Remove(mesh); }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
        if (sceneBuffer.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(sceneBuffer);
        Raylib_cs.Raylib.UnloadShader(plain.Shader);
        Raylib_cs.Raylib.UnloadShader(instanced.Shader);
    }
}
