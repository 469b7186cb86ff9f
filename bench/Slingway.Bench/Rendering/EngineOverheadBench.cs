/*
 * Steps and draws one box scene in three ways, the engine with instancing, the engine without it
 * and RawScene, and prints milliseconds per frame and ratios to the raw time. Run opens the window
 * through the engine host first, because RawScene's constructor makes raylib calls that need it.
 * After a warm-up, each block times the three variants one after another and adds to their totals.
 * Both engine variants use the same host and bodies, while RawScene keeps its own physics world
 * and time accumulator.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;
using Slingway.Engine;
using Slingway.Engine.Raylib;
using Slingway.Engine.Raylib.Rendering;
using Slingway.Engine.Rendering;

namespace Slingway.Bench.Rendering;

/// <summary>
/// Frame cost of 500 physics boxes through the engine (objects, components, frame loop, physics system, draw-list
/// collection, the scene renderer) against the same boxes stepped with Jitter2 directly and drawn with plain raylib
/// calls and the same shader, measured in one run as ratios (goal ≤ 1.10). Both use the same 0.02 s fixed step on
/// 1/60 s frames, one thread, and draw into the same 720 × 1280 window without a frame cap; they alternate in blocks
/// so machine drift hits both.
/// </summary>
internal static class EngineOverheadBench
{
    private const int Warmup = 300;
    private const int Blocks = 6;
    private const int FramesPerBlock = 150;

    public static int Run()
    {
        using var host = RaylibHost.TryCreate(new RaylibHostOptions { FixedFrameTime = 1.0 / 60.0, Msaa = false, Resizable = false }, out var error);
        if (host is null)
        {
            // With no window there is nothing to measure, so the reason goes to the error stream
            // and the exit code is 3.
            Console.Error.WriteLine($"overhead: needs a window ({error})");
            return 3;
        }
        BenchScene.AddCamera(host.Engine);
        BenchScene.AddBoxes(host.Engine, physics: true);
        var raw = new RawScene();

        // Each side runs 300 frames, 5 s of simulated time, so the boxes have time to land before
        // timing starts.
        host.Run(Warmup);
        for (int i = 0; i < Warmup; i++) raw.Frame();

        double instanced = 0, single = 0, rawSeconds = 0;
        int instancedCalls = 0, singleCalls = 0;
        var sw = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            // Set again in every block, because the second variant leaves it off.
            host.Scene.InstancingEnabled = true;
            sw.Restart();
            host.Run(FramesPerBlock);
            instanced += sw.Elapsed.TotalSeconds;
            // Overwritten in each block, so the printed count is that of the last frame drawn in
            // this mode, not a sum.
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
        // Has to come before the host is disposed at the end of the method, as unloading the mesh
        // and shader needs the graphics context.
        raw.Dispose();
        // 6 blocks of 150 make 900 frames, the divisor for each of the three totals.
        int frames = Blocks * FramesPerBlock;
        Console.WriteLine($"engine overhead, {BenchScene.Objects} bodies and {BenchScene.Objects} drawn boxes, {frames} frames each (goal ratio <= 1.10)");
        Console.WriteLine($"  raw Jitter2 + raylib, one DrawMesh per box:  {rawSeconds * 1000 / frames:0.000} ms/frame");
        Console.WriteLine($"  engine, one draw per box:           {single * 1000 / frames:0.000} ms/frame ({singleCalls} draw calls)  ratio {single / rawSeconds:0.000}");
        Console.WriteLine($"  engine, instanced runs (default):   {instanced * 1000 / frames:0.000} ms/frame ({instancedCalls} draw calls)  ratio {instanced / rawSeconds:0.000}");
        return 0;
    }

    /// <summary>
    /// The baseline (also the level benchmark's reference): the same boxes in a Jitter2 world set up as the engine sets up its own, and the same camera and
    /// shader (so both do the same GPU work), drawn with raylib calls in colour order, one DrawMesh per box.
    /// </summary>
    internal sealed unsafe class RawScene : IDisposable
    {
        private const float Step = 0.02f;
        private readonly World world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 4, AllowDeactivation = false };
        private readonly RigidBody[] bodies = new RigidBody[BenchScene.Objects];
        private double accumulator;
        private readonly Raylib_cs.Mesh cube = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        private readonly Shader shader = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        private readonly Raylib_cs.Material material = Raylib_cs.Raylib.LoadMaterialDefault();
        private readonly Matrix4x4[] transforms = new Matrix4x4[BenchScene.Objects];
        private readonly Camera3D camera = new() { Position = BenchScene.CameraPosition, Target = BenchScene.CameraTarget, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        private readonly int tintLoc;

        public RawScene()
        {
            // Material is a struct in a readonly field, so its Shader can't be set in place; a
            // copy is changed and assigned back, which only the constructor may do.
            var m = material;
            m.Shader = shader;
            material = m;
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(BenchScene.GroundSize.X, BenchScene.GroundSize.Y, BenchScene.GroundSize.Z));
            ground.Position = new JVector(BenchScene.GroundCenter.X, BenchScene.GroundCenter.Y, BenchScene.GroundCenter.Z);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < bodies.Length; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(1f));
                b.SetMassInertia(1f);
                var p = BenchScene.Start(i);
                // Uses the same start positions as BenchScene.AddBoxes, and bodies[i] keeps the
                // box's index, which later picks its colour.
                b.Position = new JVector(p.X, p.Y, p.Z);
                bodies[i] = b;
            }
            // Looked up once, since the tint is the one uniform set during a frame. The values
            // below are set only here, as a uniform keeps its value until it is written again.
            tintLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "tint");
            Set("uvTransform", new Vector4(1, 1, 0, 0));
            Set("ambient", new Vector3(0.4f));
            // The same vector that the sun in BenchScene looks at; change both together or the two
            // sides are lit differently.
            Set("lightDir", Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
            Set("lightColor", Vector3.One);
            Set("cutOff", -1f);
            SetInt("lit", 1);
            SetInt("fogOn", 0);
        }

        public void Frame()
        {
            // Each frame adds 1/60 s and whole steps of 0.02 s are taken out, with the rest
            // carried over. The first frame holds 0.0167 and runs no step; the second holds
            // 0.0333, runs one and keeps 0.0133.
            accumulator += 1.0 / 60.0;
            while (accumulator >= Step)
            {
                world.Step(Step, multiThread: false);
                accumulator -= Step;
            }
            for (int i = 0; i < bodies.Length; i++)
            {
                var p = bodies[i].Position;
                var q = bodies[i].Orientation;
                // System.Numerics applies the left matrix first, so the box turns about its own
                // centre and is then moved; the other order would swing it round the world origin.
                var m = Matrix4x4.CreateFromQuaternion(new Quaternion(q.X, q.Y, q.Z, q.W)) * Matrix4x4.CreateTranslation(p.X, p.Y, p.Z);
                // System.Numerics keeps the translation in the last row, while raylib's layout
                // expects it in the last column.
                transforms[i] = Matrix4x4.Transpose(m);
            }
            Raylib_cs.Raylib.BeginDrawing();
            // The byte form of the engine camera's background (0.5, 0.7, 0.9), rounded up from
            // 127.5, 178.5 and 229.5.
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(128, 179, 230, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            int colours = BenchScene.Palette.Length;
            for (int c = 0; c < colours; c++)
            {
                var tint = BenchScene.Palette[c].ToVector4();
                Raylib_cs.Raylib.SetShaderValue(shader, tintLoc, &tint, ShaderUniformDataType.Vec4);
                // Box i has colour i % 5, so colour 2 draws boxes 2, 7, 12 and so on. The tint is
                // then set 5 times a frame instead of 500.
                for (int i = c; i < transforms.Length; i += colours)
                    Raylib_cs.Raylib.DrawMesh(cube, material, transforms[i]);
            }
            Raylib_cs.Raylib.EndMode3D();
            Raylib_cs.Raylib.EndDrawing();
        }

        private void Set<T>(string name, T value) where T : unmanaged
        {
            // Any type other than float and Vector3 is sent as a Vec4, so this suits only those
            // two and Vector4; ints go through SetInt.
            var type = value switch { float => ShaderUniformDataType.Float, Vector3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
            Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, name), &value, type);
        }

        private void SetInt(string name, int value) =>
            Raylib_cs.Raylib.SetShaderValue(shader, Raylib_cs.Raylib.GetShaderLocation(shader, name), &value, ShaderUniformDataType.Int);

        public void Dispose()
        {
            world.Dispose();
            Raylib_cs.Raylib.UnloadMesh(cube);
            Raylib_cs.Raylib.UnloadShader(shader);
        }
    }

}
