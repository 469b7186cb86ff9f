namespace Slingway.Engine.Audio;

/// <summary>
/// One voice of a generated sound: a waveform gliding from <see cref="Frequency"/> to <see cref="EndFrequency"/>
/// (a tone when they are equal, a sweep otherwise; noise ignores them), placed at <see cref="Start"/> seconds.
/// </summary>
public sealed class SoundPart
{
    public Waveform Wave { get; set; } = Waveform.Sine;
    public float Frequency { get; set; } = 440f;
    /// <summary>Frequency at the end; null keeps <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; set; }
    public float Start { get; set; }
    public float Duration { get; set; } = 0.1f;
    public float Volume { get; set; } = 0.5f;
    /// <summary>Fade-in seconds; short fades keep the edges from clicking.</summary>
    public float Attack { get; set; } = 0.005f;
    /// <summary>Fade-out seconds; null lets it decay over the whole part (a pluck).</summary>
    public float? Release { get; set; } = 0.02f;
}
