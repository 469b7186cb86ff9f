namespace Slingway.Engine.Audio;

/// <summary>
/// A generated sound as authored in content/Sounds/&lt;name&gt;.json: parts mixed together, then echoed. A
/// <see cref="Loop"/> is <see cref="Length"/> seconds long and joins its end to its start without a seam: parts
/// that run to the end carry on through a <see cref="Seam"/>-long crossfade into the start, and anything that
/// sounds past the end comes round again at the start.
/// </summary>
public sealed class SoundRecipe
{
    public int SampleRate { get; set; } = 22050;
    /// <summary>1 (mono) or 2 (stereo, where parts and echoes are panned).</summary>
    public int Channels { get; set; } = 1;
    /// <summary>Seed of the noise parts, so a sound is the same on every run.</summary>
    public int Seed { get; set; } = 1;
    public List<SoundPart> Parts { get; set; } = new();
    public List<EchoTap>? Echoes { get; set; }
    /// <summary>Echoes lose their highs above this (Hz), as far walls do; null keeps them bright.</summary>
    public float? EchoLowPass { get; set; }
    public bool Loop { get; set; }
    /// <summary>Seconds of a loop; null is where its last part ends. Sounds that are not loops end after their
    /// last part and its echoes.</summary>
    public float? Length { get; set; }
    /// <summary>Seconds of a loop's crossfade from end to start.</summary>
    public float Seam { get; set; } = 0.15f;
    /// <summary>Scales the sound so its loudest sample is this (0 to 0.99); null keeps the authored volumes.</summary>
    public float? Peak { get; set; }
}
