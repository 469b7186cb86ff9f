namespace Slingway.Game.DevFlow.Simulation;

/// <summary>A pull of the slingshot: degrees off straight back (positive aims left) and the fraction of the longest drag.</summary>
public readonly record struct Drag(float Angle, float Fraction)
{
    public const float MinFraction = 0.12f;
    public const float MaxAngle = 25f;

    public Drag Clamped() => new(Math.Clamp(Angle, -MaxAngle, MaxAngle), Math.Clamp(Fraction, MinFraction, 1f));
}
