using System.Numerics;

namespace Slingway.Engine.UI;

/// <summary>One live particle of a <see cref="UiParticleSystem"/>, open to code that steers particles itself.</summary>
/// <remarks>
/// <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space (see
/// <see cref="UiParticleSystem.SimulationSpace"/>), y up. A particle dies when <see cref="RemainingLifetime"/> reaches 0.
/// </remarks>
public struct UiParticle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
