/*
 * Run builds the scene in a fixed order from constants and loop indices, with no random input,
 * then steps it and folds the bodies' final state and the trigger count into one 64-bit value.
 * Main wraps Run for a child process and prints that value as hex. Two runs can be compared only
 * if they use the same step count, since it sets both the length of the run and the moment of the
 * mid-run impulse. Changing the creation order, a constant or the order of mixing changes the
 * hash.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

/// <summary>
/// A busy little scene (stacks, a ramp mesh, a spring, a trigger, a kinematic pusher, bouncy material) whose final
/// state is hashed bit for bit. Also the entry point a child process runs to compare runs across processes.
/// </summary>
public static class DeterminismScenario
{
    /// <summary>
    /// Must be the first argument for Main to run the scene; the test that starts the child passes
    /// this same constant.
    /// </summary>
    public const string Command = "physics-determinism";

    public static ulong Run(int steps)
    {
        // Frame and physics step are both 0.02 s, so one host step advances time by one physics
        // step.
        using var host = new HeadlessHost(frameDelta: 0.02, fixedDeltaTime: 0.02f);
        var engine = host.Engine;
        var bodies = new List<Rigidbody>();

        var ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var ramp = engine.CreateObject("ramp");
        ramp.Transform.Position = new Vector3(8, 0, 0);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (var z = 0; z <= 6; z++)
            for (var x = 0; x <= 6; x++)
                verts.Add(new Vector3(x - 3, 0.2f * MathF.Sin(x + z), z - 3));
        for (var z = 0; z < 6; z++)
            for (var x = 0; x < 6; x++)
            {
                // Each row holds 7 vertices, so i + 7 is the same x one row on. For z = 1, x = 2,
                // i is 9 and the cell's triangles are (9, 16, 17) and (9, 17, 10).
                var i = z * 7 + x;
                tris.AddRange([i, i + 7, i + 8, i, i + 8, i + 1]);
            }
        ramp.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());

        var zone = engine.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4, 2, 4);
        zoneBox.IsTrigger = true;
        var bouncy = new PhysicMaterial { Bounciness = 0.7f, BounceCombine = PhysicMaterialCombine.Maximum, DynamicFriction = 0.3f };

        for (var i = 0; i < 24; i++)
        {
            var go = engine.CreateObject("body" + i);
            // Each body starts 0.9 above the one before, and odd ones are shifted 6 along X
            // towards the ramp. The division i / 4 is an integer one: i = 5 gives x = 5.5, y =
            // 6.5, z = 0.1.
            go.Transform.Position = new Vector3((i % 4) * 1.1f - 1.6f + 6 * (i % 2), 2 + i * 0.9f, (i / 4 % 3) * 1.1f - 1f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (i % 5 == 0) c.Material = bouncy;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1 + i % 4;
            rb.Drag = 0.1f * (i % 3);
            rb.AngularVelocity = new Vector3(0, i % 7, 0);
            bodies.Add(rb);
        }

        var anchor = engine.CreateObject("anchor");
        anchor.Transform.Position = new Vector3(-6, 6, 0);
        var spring = anchor.AddComponent<SpringJoint>();
        // Body 3 starts about 13.8 from the anchor, far beyond MaxDistance, so the spring pulls
        // from the start.
        spring.ConnectedBody = bodies[3];
        spring.Spring = 80;
        spring.Damper = 2;
        spring.MaxDistance = 2;

        var pusher = engine.CreateObject("pusher");
        pusher.Transform.Position = new Vector3(-10, 0.5f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 6);
        var pusherBody = pusher.AddComponent<Rigidbody>();
        pusherBody.IsKinematic = true;

        var enters = 0;
        zone.AddComponent<Counter>().Hit = () => enters++;

        for (var i = 0; i < steps; i++)
        {
            // The target is computed from i and not added up, so it moves 0.05 per step, or 2.5
            // m/s.
            pusherBody.MovePosition(new Vector3(-10 + i * 0.05f, 0.5f, 0));
            // Body 7 has mass 4, so this adds 300 / 4 = 75 m/s upwards halfway through the run.
            if (i == steps / 2) bodies[7].AddForce(new Vector3(0, 300, 50), ForceMode.Impulse);
            host.Step();
        }

        var hash = 14695981039346656037UL;
        // Takes the raw bits, so even a difference in the last bit of a float counts; XOR followed
        // by multiply makes the result depend on the order of the calls.
        void Mix(float f)
        {
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            var v = rb.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W); Mix(v.X); Mix(v.Y); Mix(v.Z);
        }
        // The count of trigger entries is mixed in too, so a difference in events shows even if
        // the bodies end up alike.
        Mix(enters);
        return hash;
    }

    /// <summary>Child-process entry: prints the hash of a run.</summary>
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == Command && int.TryParse(args[1], out var steps))
        {
            // Sixteen hex digits with leading zeros, the same format the parent uses for its own
            // hash, as the two are compared as text.
            Console.WriteLine(Run(steps).ToString("X16"));
            return 0;
        }
        return 0;
    }

    private sealed class Counter : Component
    {
        public Action? Hit { get; set; }
        protected override void OnTriggerEnter(Collider other) => Hit?.Invoke();
    }
}
