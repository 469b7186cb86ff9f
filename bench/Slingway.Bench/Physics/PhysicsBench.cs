/*
 * Runs three physics measurements in turn and prints each. RealTimeFactor times 30 simulated
 * seconds of a level-like scene; EngineBoxes and RawBoxes time the same 500 boxes, placed by
 * BoxStart over a plane and the mesh from Ramp; SteadyAllocations counts managed bytes on the
 * calling thread. Each call builds its own host or world and disposes it, so no bodies carry over
 * between runs. The timed runs are repeated and the median is reported, which keeps one slow run
 * from shifting the figure.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Bench.Physics;

/// <summary>
/// "physics": (1) a 30 s game-like scene run headless through the engine, reported as times faster than real time;
/// (2) 500 falling boxes stepped through the engine against the same scene on the bare physics library, in the same
/// run, reported as a ratio; (3) managed bytes per engine physics step once the scene is steady.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;

    public static int Run()
    {
        Console.WriteLine("physics benchmarks (Release, single-threaded deterministic solver, 4 substeps)");

        // Warm-up: the first runs pay for compiling and for the runtime's profile-guided recompiling.
        for (var i = 0; i < 5; i++) RealTimeFactor();
        var factors = new List<double>();
        for (var i = 0; i < 5; i++) factors.Add(RealTimeFactor());
        // Joined before the sort below, so the printed list keeps the order in which the runs
        // happened.
        var runs = string.Join(", ", factors.Select(f => f.ToString("F0")));
        factors.Sort();
        // After an ascending sort of five, index 2 is the median and index 4 the best, since a
        // higher factor is faster.
        Console.WriteLine($"  30 s scene headless: {factors[2]:F0}x real time (median of 5, best {factors[4]:F0}x; runs in order {runs})");

        const int steps = 500;
        // Short runs with their results dropped, so both paths have been compiled before the timed
        // ones.
        EngineBoxes(50);
        RawBoxes(50);
        var engineMs = new List<double>();
        var rawMs = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            // Engine and raw runs alternate, so a slow change in machine speed falls on both sides
            // of the ratio.
            engineMs.Add(EngineBoxes(steps));
            rawMs.Add(RawBoxes(steps));
        }
        engineMs.Sort();
        rawMs.Sort();
        var e = engineMs[2];
        var r = rawMs[2];
        Console.WriteLine($"  500 boxes, {steps} steps: engine {e / steps:F3} ms/step, raw library {r / steps:F3} ms/step, ratio {e / r:F3} (medians of 5)");

        var bytes = SteadyAllocations();
        Console.WriteLine($"  managed allocations per steady physics step: {bytes:F1} bytes");
        return 0;
    }

    /// <summary>Simulated seconds per wall-clock second for 30 s of a level-like scene through the whole frame loop.</summary>
    private static double RealTimeFactor()
    {
        // Frames are shorter than physics steps: 30 s is 1,800 frames but 1,500 steps, so about
        // one frame in six has no step.
        using var host = new HeadlessHost(frameDelta: 1.0 / 60.0, fixedDeltaTime: Dt);
        var engine = host.Engine;
        BuildRoad(engine, new Vector3(0, 0, 40), 40, 2f);
        var car = engine.CreateObject("car");
        car.Layer = 6;
        car.Transform.Position = new Vector3(0, 3, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 3f);
        // The wheels get colliders but no bodies of their own; the single Rigidbody is added to
        // the parent car below.
        foreach (var (x, z) in new[] { (-0.8f, -1.1f), (0.8f, -1.1f), (-0.8f, 1.1f), (0.8f, 1.1f) })
        {
            var wheel = engine.CreateObject("wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, -0.3f, z);
            wheel.AddComponent<SphereCollider>().Radius = 0.35f;
        }
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 20f;
        body.Drag = 0.1f;
        body.Velocity = new Vector3(0.5f, 2f, 18f);
        for (var i = 0; i < 60; i++)
        {
            var coin = engine.CreateObject("coin");
            coin.Layer = 14;
            // Three lanes at x -2, 0 and 2, with the coins running from z 4 to 74.8 along the
            // road.
            coin.Transform.Position = new Vector3((i % 3 - 1) * 2f, 1f, 4 + i * 1.2f);
            var c = coin.AddComponent<SphereCollider>();
            c.Radius = 0.4f;
            c.IsTrigger = true;
        }
        for (var i = 0; i < 30; i++)
        {
            var prop = engine.CreateObject("prop");
            prop.Layer = 7;
            // The integer division i / 10 makes three tiers of ten: i = 17 lands at x 0, y 1.5, z
            // 34.
            prop.Transform.Position = new Vector3((i % 5 - 2) * 1.5f, 0.5f + i / 10, 30 + (i % 3) * 2f);
            prop.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var rb = prop.AddComponent<Rigidbody>();
            // Even props are kinematic and odd ones dynamic, 15 of each.
            rb.IsKinematic = i % 2 == 0;
        }
        // A hanging sign on a spring, and traffic driven along the road by code.
        var hook = engine.CreateObject("hook");
        hook.Transform.Position = new Vector3(3, 6, 20);
        var sign = engine.CreateObject("sign");
        sign.Transform.Position = new Vector3(4, 4, 20);
        sign.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 0.1f);
        var signBody = sign.AddComponent<Rigidbody>();
        // The centres of hook and sign start about 2.24 apart, more than the MaxDistance of 1.5
        // set below.
        var spring = hook.AddComponent<SpringJoint>();
        spring.ConnectedBody = signBody;
        spring.Spring = 200f;
        spring.Damper = 5f;
        spring.MaxDistance = 1.5f;
        var traffic = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            var t = engine.CreateObject("traffic");
            t.Layer = 15;
            t.Transform.Position = new Vector3(6, 0.8f, i * 20f);
            t.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
            var rb = t.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            traffic.Add(rb);
        }
        var driver = engine.CreateObject("driver").AddComponent<Driver>();
        driver.Cars = traffic;

        // Started after the objects are created, so that work stays out of the factor.
        var sw = Stopwatch.StartNew();
        host.RunSeconds(30);
        sw.Stop();
        return 30.0 / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Moves the traffic back and forth along the road in the fixed step, as level code would.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Starts as an empty list, so FixedUpdate has something to loop over even before the scene
        /// assigns its cars.
        /// </summary>
        public List<Rigidbody> Cars { get; set; } = new();
        private float time;

        protected override void FixedUpdate()
        {
            time += Engine.Time.FixedDeltaTime;
            // Each car swings 10 units either side of z = i * 20, one cycle in about 12.6 s;
            // adding i to the angle keeps the cars out of phase.
            for (var i = 0; i < Cars.Count; i++)
                Cars[i].MovePosition(new Vector3(6, 0.8f, i * 20f + 10f * MathF.Sin(time * 0.5f + i)));
        }
    }

    /// <summary>
    /// Builds a one-sided, wavy grid mesh. With 40 cells of size 2 it spans 80 units in z but only
    /// 20 in x, because the x spacing is a quarter of the cell size.
    /// </summary>
    private static void BuildRoad(GameEngine engine, Vector3 center, int cells, float cellSize)
    {
        var road = engine.CreateObject("road");
        road.Layer = 8;
        road.Transform.Position = center;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var n = cells + 1;
        // Rows are stored with x running fastest, which puts vertex (x, z) at index z * n + x; the
        // triangle loop below depends on that order.
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                verts.Add(new Vector3((x - cells / 2f) * cellSize * 0.25f, 0.3f * MathF.Sin(z * 0.4f), (z - cells / 2f) * cellSize));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * n + x;
                // Two triangles per cell, for the first cell 0, 41, 42 and 0, 42, 1. This winding
                // gives normals that point up, which matters because the collider is one-sided;
                // swapping two indices would turn a face over.
                tris.AddRange([i, i + n, i + n + 1, i, i + n + 1, i + 1]);
            }
        var roadMesh = road.AddComponent<MeshCollider>();
        roadMesh.DoubleSided = false; // authored with its front up, like the game's roads
        roadMesh.SetMesh(verts.ToArray(), tris.ToArray());
    }

    /// <summary>
    /// Gives both box runs identical geometry: 1,681 vertices and 3,200 triangles over 40 by 40
    /// units, rising from y 0 to y 4 along x.
    /// </summary>
    private static (JVector[] Vertices, int[] Indices) Ramp()
    {
        const int cells = 40;
        const int n = cells + 1;
        var verts = new JVector[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                verts[z * n + x] = new JVector(x - 20, 0.1f * x, z - 20);
        var tris = new List<int>();
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * n + x;
                tris.AddRange([i, i + n, i + n + 1, i, i + n + 1, i + 1]);
            }
        return (verts, tris.ToArray());
    }

    /// <summary>
    /// Places box i in layers of 100, ten by ten, 1.5 apart. The first 250 are shifted by -60 in x
    /// to fall on the plane and the rest fall on the ramp: i = 123 gives (-62.5, 7.5, -4) and i =
    /// 250 gives (-7, 9, 0.5).
    /// </summary>
    private static Vector3 BoxStart(int i) =>
        new((i % 10) * 1.5f - 7f + (i < 250 ? -60f : 0f), 6f + (i / 100) * 1.5f, (i / 10 % 10) * 1.5f - 7f);

    /// <summary>500 unit boxes, half over a box plane and half over a triangle ramp, through the engine's frame loop; none sleeps.</summary>
    private static double EngineBoxes(int steps)
    {
        using var host = new HeadlessHost(frameDelta: Dt, fixedDeltaTime: Dt);
        var engine = host.Engine;
        var plane = engine.CreateObject("plane");
        plane.Transform.Position = new Vector3(-60, -0.5f, 0);
        plane.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var (rv, ri) = Ramp();
        var ramp = engine.CreateObject("ramp");
        var mesh = ramp.AddComponent<MeshCollider>();
        mesh.DoubleSided = false;
        mesh.SetMesh(rv.Select(v => new Vector3(v.X, v.Y, v.Z)).ToArray(), ri);
        for (var i = 0; i < 500; i++)
        {
            var go = engine.CreateObject("box");
            go.Transform.Position = BoxStart(i);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            // Matches the zero angular damping that RawBoxes sets, so the boxes turn alike on both
            // sides.
            rb.AngularDrag = 0f;
        }
        var physics = engine.Physics;
        physics.AllowSleeping = false; // all 500 stay awake: the same work on both sides
        host.Step(); // builds the bodies
        // The loop counts physics steps, not frames, so it covers the same number of steps as
        // RawBoxes even if a frame runs none.
        var start = physics.StepCount;
        var sw = Stopwatch.StartNew();
        while (physics.StepCount - start < steps) host.Step();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The same 500 boxes on the bare library with the same solver settings.</summary>
    private static double RawBoxes(int steps)
    {
        // The ratio is only meaningful while these settings match the engine's own; change them
        // together.
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 4, AllowDeactivation = false };
        var plane = world.CreateRigidBody();
        plane.AddShape(new BoxShape(200, 1, 200));
        plane.Position = new JVector(-60, -0.5f, 0);
        plane.MotionType = MotionType.Static;
        plane.Friction = 0.6f; // the engine's default material
        var (rv, ri) = Ramp();
        var ramp = world.CreateRigidBody();
        // Preserve adds the triangles without working out the body's mass and inertia from them
        // again.
        ramp.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(rv, ri)), MassInertiaUpdateMode.Preserve);
        ramp.MotionType = MotionType.Static;
        ramp.Friction = 0.6f;
        for (var i = 0; i < 500; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.SetMassInertia(1f);
            var p = BoxStart(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Damping = (0f, 0f);
            b.Friction = 0.6f;
            b.EnableCcd = false;
        }
        // One step outside the timing, to mirror the untimed host.Step in EngineBoxes.
        world.Step(Dt, false);
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) world.Step(Dt, false);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Lets a pile settle, then averages the bytes allocated over 200 direct physics steps.
    /// </summary>
    private static double SteadyAllocations()
    {
        using var host = new HeadlessHost(frameDelta: Dt, fixedDeltaTime: Dt);
        var engine = host.Engine;
        var ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var zone = engine.CreateObject("zone");
        var z = zone.AddComponent<BoxCollider>();
        z.Size = new Vector3(6, 2, 6);
        z.IsTrigger = true;
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 50; i++)
        {
            var go = engine.CreateObject("b");
            // Five rows of ten unit boxes, side by side in x and 0.01 apart in height: i = 23
            // starts at x -2, y 2.52. The lowest row starts right on the ground, whose top is at y
            // 0.
            go.Transform.Position = new Vector3(i % 10 - 5, 0.5f + i / 10 * 1.01f, 0);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        var physics = engine.Physics;
        for (var i = 0; i < 200; i++) host.Step();
        // Bodies may have fallen asleep during the 200 settling frames; waking them and running 20
        // more lets the awake state settle before counting.
        foreach (var b in bodies) b.WakeUp();
        for (var i = 0; i < 20; i++) host.Step();
        // Measure the physics step alone, the bodies kept awake and touching.
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int n = 200;
        for (var i = 0; i < n; i++)
        {
            foreach (var b in bodies) b.AddForce(new Vector3(0, 0.1f, 0));
            // Called directly rather than through host.Step, so the rest of the frame loop adds
            // nothing to the count.
            physics.Simulate(Dt);
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        // The cast keeps fractions: 100 bytes over 200 steps gives 0.5, where integer division
        // would give 0.
        return (after - before) / (double)n;
    }
}
