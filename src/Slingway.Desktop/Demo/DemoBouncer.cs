using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Desktop.Demo;

/// <summary>
/// Stand-in for a physics body in the demo scene until the physics engine is wired in here: falls under gravity,
/// bounces off the road top with <see cref="Bounciness"/>, sways from side to side, and puffs dust on each bounce.
/// </summary>
public sealed class DemoBouncer : Component
{
    public float Radius { get; set; } = 0.75f;
    public float Gravity { get; set; } = 20f;
    public float Bounciness { get; set; } = 1f;
    public float LaunchSpeed { get; set; } = 11f;
    public float SwayAmplitude { get; set; } = 1.8f;
    public float SwaySpeed { get; set; } = 1.3f;
    public ParticleSystem? Dust { get; set; }

    public int Bounces { get; private set; }
    private float velocity;
    private float swayTime;

    protected override void Start() => velocity = LaunchSpeed;

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        var p = Transform.Position;
        velocity -= Gravity * dt;
        p.Y += velocity * dt;
        if (p.Y < Radius)
        {
            p.Y = Radius + (Radius - p.Y);
            velocity = MathF.Abs(velocity) * Bounciness;
            Bounces++;
            Dust?.Emit(24);
        }
        swayTime += dt;
        p.X = MathF.Sin(swayTime * SwaySpeed) * SwayAmplitude;
        Transform.Position = p;
        Transform.Rotate(new Vector3(dt * 200f, 0f, 0f));
    }
}
