namespace Slingway.Engine.Audio;

public enum FilterType { LowPass, HighPass, BandPass }

/// <summary>A resonant filter over one part: the cutoff glides (evenly in pitch) from <see cref="Cutoff"/> to
/// <see cref="EndCutoff"/> over the part, which makes whooshes of noise and "wah" of saws.</summary>
public sealed class SoundFilter
{
    public FilterType Type { get; set; } = FilterType.LowPass;
    public float Cutoff { get; set; } = 2000f;
    /// <summary>Cutoff at the end; null keeps <see cref="Cutoff"/>.</summary>
    public float? EndCutoff { get; set; }
    /// <summary>Resonance: 0.7 is flat, higher rings at the cutoff; 0.5 to 20.</summary>
    public float Q { get; set; } = 0.707f;
}

/// <summary>A delayed, quieter copy of the whole sound: a few of them make a room or a valley.</summary>
public sealed class EchoTap
{
    public float Delay { get; set; } = 0.1f;
    public float Gain { get; set; } = 0.3f;
    /// <summary>Left -1 to right +1, in stereo recipes.</summary>
    public float Pan { get; set; }
}
