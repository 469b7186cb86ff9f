using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Engine.Raylib.Rendering;
using Slingway.Engine.Rendering;

namespace Slingway.Bench.Rendering;

/// <summary>
/// Frame cost of 500 boxes through the engine (objects, components, frame loop, draw-list collection, the scene
/// renderer) against the same boxes drawn with plain raylib calls, measured in one run as a ratio (goal ≤ 1.10).
/// Both draw into the same 720 × 1280 window without a frame cap; frames alternate in blocks so drift hits both.
/// </summary>
internal static class EngineOverheadBench
{
    private const int Warmup = 120;
    private const int Blocks = 6;
    private const int FramesPerBlock = 150;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { FixedFrameTime = 1.0 / 60.0, Msaa = false, Resizable = false }, out var error);
        if (host is null)
        {
            Console.Error.WriteLine($"overhead: needs a window ({error})");
            return 3;
        }
        BenchScene.AddCamera(host.Engine);
        BenchScene.AddBoxes(host.Engine);
        var raw = new RawScene();

        host.Run(Warmup);
        for (int i = 0; i < Warmup; i++) raw.Frame();

        double instanced = 0, single = 0, rawSeconds = 0;
        int instancedCalls = 0, singleCalls = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            host.Scene.InstancingEnabled = true;
            sw.Restart();
            host.Run(FramesPerBlock);
            instanced += sw.Elapsed.TotalSeconds;
            instancedCalls = host.Scene.LastDrawCalls;

            host.Scene.InstancingEnabled = false;
            sw.Restart();
            host.Run(FramesPerBlock);
            single += sw.Elapsed.TotalSeconds;
            singleCalls = host.Scene.LastDrawCalls;

            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) raw.Frame();
            rawSeconds += sw.Elapsed.TotalSeconds;
        }
        raw.Dispose();
        int frames = Blocks * FramesPerBlock;
        Console.WriteLine($"engine overhead, {BenchScene.Objects} drawn boxes, {frames} frames each (goal ratio <= 1.10)");
        Console.WriteLine($"  raw raylib, one DrawMesh per box:  {rawSeconds * 1000 / frames:0.000} ms/frame");
        Console.WriteLine($"  engine, one draw per box:           {single * 1000 / frames:0.000} ms/frame ({singleCalls} draw calls)  ratio {single / rawSeconds:0.000}");
        Console.WriteLine($"  engine, instanced runs (default):   {instanced * 1000 / frames:0.000} ms/frame ({instancedCalls} draw calls)  ratio {instanced / rawSeconds:0.000}");
        return 0;
    }

    /// <summary>
    /// The baseline: the same boxes, camera and shader (so both do the same GPU work), drawn with raylib calls in
    /// colour order, one DrawMesh per box, uniforms set once per colour.
    /// </summary>
    private sealed unsafe class RawScene : IDisposable
    {
        private readonly Raylib_cs.Mesh cube = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        private readonly Shader shader = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        private readonly Raylib_cs.Material material = Raylib_cs.Raylib.LoadMaterialDefault();
        private readonly Matrix4x4[] transforms = new Matrix4x4[BenchScene.Objects];
        private readonly Camera3D camera = new() { Position = BenchScene.CameraPosition, Target = BenchScene.CameraTarget, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        private readonly int tintLoc;

        public RawScene()
        {
            var m = material;
            m.Shader = shader;
            material = m;
            for (int i = 0; i < transforms.Length; i++)
                transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BenchScene.Start(i)));
            tintLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "tint");
            Set("uvTransform", new Vector4(1, 1, 0, 0));
            Set("ambient", new Vector3(0.4f));
            Set("lightDir", Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
            Set("lightColor", Vector3.One);
            Set("cutOff", -1f);
            SetInt("lit", 1);
            SetInt("fogOn", 0);
        }

        public void Frame()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(128, 179, 230, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            int colours = BenchScene.Palette.Length;
            for (int c = 0; c < colours; c++)
            {
                var tint = BenchScene.Palette[c].ToVector4();
                Raylib_cs.Raylib.SetShaderValue(shader, tintLoc, &tint, ShaderUniformDataType.Vec4);
                for (int i = c; i < transforms.Length; i += colours)
                    Raylib_cs.Raylib.DrawMesh(cube, material, transforms[i]);
            }
            Raylib_cs.Raylib.EndMode3D();
            Raylib_cs.Raylib.EndDrawing();
        }

        private void Set<T>(string name, T value) where T : unmanaged
        {
            var type = value switch { float => ShaderUniformDataType.Float, Vector3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
            Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, name), &value, type);
        }

        private void SetInt(string name, int value) =>
            Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, name), &value, ShaderUniformDataType.Int);

        public void Dispose()
        {
            Raylib_cs.Raylib.UnloadMesh(cube);
            Raylib_cs.Raylib.UnloadShader(shader);
        }
    }

}
