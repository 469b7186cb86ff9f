namespace Slingway.Engine.Audio;

/// <summary>
/// A sound to play: either decoded samples (WAV files and generated sounds) or encoded data that the
/// backend decodes (OGG), with its length known either way so playback can be timed without a device.
/// </summary>
public sealed class AudioClip
{
    readonly float[]? samples;

    AudioClip(string name, int channels, int frequency, long frames, float[]? samples, byte[]? encoded, string? format)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = frames;
        Length = (float)((double)frames / frequency);
        this.samples = samples;
        EncodedData = encoded;
        EncodedFormat = format;
    }

    /// <summary>Wraps interleaved samples in -1..1 (taken, not copied).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
        return new AudioClip(name ?? "", channels, frequency, samples.Length / channels, samples, null, null);
    }

    /// <summary>Encoded file data the backend decodes; <paramref name="format"/> is the file extension, e.g. ".ogg".</summary>
    public static AudioClip FromEncoded(string name, byte[] data, string format, long sampleFrames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(format);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleFrames);
        Validate(channels, frequency);
        return new AudioClip(name ?? "", channels, frequency, sampleFrames, null, data, format);
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Interleaved samples, or empty for an encoded clip.</summary>
    public ReadOnlySpan<float> Samples => samples;

    public bool HasSamples => samples != null;

    public byte[]? EncodedData { get; }

    public string? EncodedFormat { get; }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";

    static void Validate(int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 to 8 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "1 kHz to 384 kHz");
    }
}
