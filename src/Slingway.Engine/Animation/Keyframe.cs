namespace Slingway.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per second) with which the
/// curve arrives at the key and leaves it. An infinite tangent makes the segment on that side a step.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key whose curve is flat on both sides.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
}
