namespace Slingway.Engine.Audio;

/// <summary>
/// One voice of a generated sound: a waveform gliding from <see cref="Frequency"/> to <see cref="EndFrequency"/>
/// (a tone when they are equal, a sweep otherwise; noise ignores them), placed at <see cref="Start"/> seconds and
/// shaped by an attack-decay-sustain-release envelope. It can sound as a chord (one note per entry of
/// <see cref="Chord"/>, <see cref="Strum"/> apart, which makes an arpeggio), repeat (<see cref="Repeat"/> times,
/// <see cref="Every"/> apart, each time scaled by <see cref="RepeatVolume"/> and raised by
/// <see cref="RepeatPitch"/>), be coloured by harmonics or frequency modulation, wobble (vibrato, tremolo) and
/// pass through a <see cref="SoundFilter"/>.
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
    /// <summary>Seconds after the attack to fall (exponentially, to within 1 %) to <see cref="Sustain"/>; 0 holds.</summary>
    public float Decay { get; set; }
    /// <summary>Level held after the decay, 0 to 1; 0 with a decay makes a pluck or a bell.</summary>
    public float Sustain { get; set; } = 1f;
    /// <summary>Fade-out seconds at the end; null lets it fall in a straight line over the whole part.</summary>
    public float? Release { get; set; } = 0.02f;

    /// <summary>Semitones above <see cref="Frequency"/> sounded together; null is the one note.</summary>
    public float[]? Chord { get; set; }
    /// <summary>Seconds between the chord's notes; 0 strikes them at once.</summary>
    public float Strum { get; set; }

    /// <summary>How many times the part sounds.</summary>
    public int Repeat { get; set; } = 1;
    /// <summary>Seconds from one repeat's start to the next's; must be above 0 when repeating.</summary>
    public float Every { get; set; }
    public float RepeatVolume { get; set; } = 1f;
    /// <summary>Semitones each repeat rises (negative falls).</summary>
    public float RepeatPitch { get; set; }

    /// <summary>Loudness of the 1st, 2nd, 3rd... partial of a sine (an organ or a bell); null is a pure tone.</summary>
    public float[]? Harmonics { get; set; }
    /// <summary>Frequency modulation: the modulator runs at the note times this ratio...</summary>
    public float ModRatio { get; set; } = 1f;
    /// <summary>...and bends the phase this much (0 is none; 1 to 5 is metallic, bright).</summary>
    public float ModIndex { get; set; }
    /// <summary>Modulation depth at the end; null keeps <see cref="ModIndex"/>. A falling depth is a struck bell.</summary>
    public float? EndModIndex { get; set; }

    public float VibratoRate { get; set; }
    /// <summary>Semitones either way.</summary>
    public float VibratoDepth { get; set; }
    public float TremoloRate { get; set; }
    /// <summary>0 to 1: how far the loudness dips.</summary>
    public float TremoloDepth { get; set; }

    public SoundFilter? Filter { get; set; }

    /// <summary>Left -1 to right +1, in stereo recipes.</summary>
    public float Pan { get; set; }
}
