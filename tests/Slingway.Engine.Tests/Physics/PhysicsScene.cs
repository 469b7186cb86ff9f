using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

/// <summary>A headless engine stepping one physics step per frame, with helpers to build small scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    // The scene's own registry, so its log sink is this test's alone.
    private readonly IDisposable scope = Registry.BeginScope();

    /// <summary>What the engine logged while this scene ran (on this test's flow).</summary>
    public List<(EngineLogLevel Level, string Text)> Log { get; } = new();

    public PhysicsScene(PhysicsLayers? layers = null)
    {
        // Engine errors are logged, not thrown, inside the frame loop: collect them so a scene can fail on them.
        EngineLog.Sink = (level, text) => { lock (Log) Log.Add((level, text)); };
        Host = new HeadlessHost(frameDelta: 0.02, fixedDeltaTime: 0.02f);
        if (layers is not null) Engine.AddSystem(new PhysicsWorld(layers));
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Runs frames until <paramref name="n"/> more physics steps have run.</summary>
    public void Steps(int n)
    {
        var target = Physics.StepCount + n;
        for (var guard = 0; Physics.StepCount < target; guard++)
        {
            if (guard > 4 * n + 10) throw new InvalidOperationException("the frame loop runs no physics steps");
            Host.Step();
        }
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, Rigidbody? _ = null, int layer = 0, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public GameObject Ground(float y = 0f) => Box("ground", new Vector3(0, y - 0.5f, 0), new Vector3(100, 1, 100));

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0, float mass = 1f)
    {
        var go = Engine.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose()
    {
        Host.Dispose();
        scope.Dispose();
        var errors = Log.Where(l => l.Level == EngineLogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, "engine errors: " + string.Join(" | ", errors));
    }
}

/// <summary>Writes every contact callback it gets as "Kind:other" lines.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Vector3> RelativeVelocities = new();
    public readonly List<Vector3> Normals = new();
    public Action<string, Collider>? OnEvent { get; set; }

    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) { }
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected override void OnCollisionEnter(Collision c)
    {
        RelativeVelocities.Add(c.RelativeVelocity);
        if (c.ContactCount > 0) Normals.Add(c.GetContact(0).Normal);
        Note("CollisionEnter", c.Collider);
    }

    protected override void OnCollisionExit(Collision c) => Note("CollisionExit", c.Collider);

    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + ":", StringComparison.Ordinal));

    private void Note(string kind, Collider other)
    {
        Lines.Add($"{kind}:{other.Name}");
        OnEvent?.Invoke(kind, other);
    }
}
