using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;

namespace Slingway.Desktop.Demo;

/// <summary>
/// Keeps the demo ball bouncing: each landing sends it up again at <see cref="BounceSpeed"/> and puffs dust,
/// while it sways from side to side across the road.
/// </summary>
public sealed class DemoBall : Component
{
    public float BounceSpeed { get; set; } = 11f;
    public float SwayAmplitude { get; set; } = 1.8f;
    public float SwaySpeed { get; set; } = 1.3f;
    public ParticleSystem? Dust { get; set; }

    public int Bounces { get; private set; }
    private Rigidbody? body;
    private float time;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body is null) return;
        time += Engine.Time.FixedDeltaTime;
        var v = body.Velocity;
        body.Velocity = new Vector3(MathF.Cos(time * SwaySpeed) * SwayAmplitude * SwaySpeed, v.Y, 0f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (body is null) return;
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, BounceSpeed, 0f);
        Bounces++;
        Dust?.Emit(24);
    }
}
