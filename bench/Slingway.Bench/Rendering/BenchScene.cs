using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;

namespace Slingway.Bench.Rendering;

/// <summary>
/// The scene both sides of the overhead comparison run: 500 unit boxes in a few colours, dropped in layers onto a
/// ground box and kept awake (so every step solves their contacts), all in view from above.
/// </summary>
internal static class BenchScene
{
    public const int Objects = 500;
    public static readonly Color[] Palette = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.8f, 0.3f), new(0.2f, 0.4f, 0.9f), new(0.9f, 0.8f, 0.2f), new(0.8f, 0.3f, 0.8f)];
    public static readonly Vector3 CameraPosition = new(0f, 45f, -50f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 6f);

    /// <summary>Where object <paramref name="i"/> starts: a 25 × 20 grid, stacked in layers above the ground.</summary>
    public static Vector3 Start(int i) => new((i % 25 - 12) * 1.6f, 1f + (i / 125) * 1.5f, (i / 25 % 5) * 1.6f + (i / 125) * 0.4f);

    public static readonly Vector3 GroundSize = new(60f, 1f, 60f);
    public static readonly Vector3 GroundCenter = new(0f, -0.5f, 4f);

    public static Camera AddCamera(GameEngine engine)
    {
        var go = engine.CreateObject("Camera");
        go.Transform.Position = CameraPosition;
        go.Transform.LookAt(CameraTarget);
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.7f, 0.9f);
        return camera;
    }

    /// <summary>Adds the boxes as mesh renderers (with box colliders and bodies when <paramref name="physics"/>).</summary>
    public static GameObject[] AddBoxes(GameEngine engine, bool physics = false)
    {
        if (physics)
        {
            engine.Physics.Simulation.AllowDeactivation = false;
            var ground = engine.CreateObject("Ground");
            ground.Transform.Position = GroundCenter;
            ground.AddComponent<BoxCollider>().Size = GroundSize;
        }
        var mesh = PrimitiveMeshes.Cube();
        var materials = Palette.Select(c => new Material { Color = c }).ToArray();
        var result = new GameObject[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var go = engine.CreateObject($"Box {i}");
            go.Transform.Position = Start(i);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
            if (physics)
            {
                go.AddComponent<BoxCollider>();
                go.AddComponent<Rigidbody>();
            }
            result[i] = go;
        }
        var sun = engine.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));
        return result;
    }
}
