/*
 * These tests cover the ways an audio clip comes into being: decoded from WAV, described by Ogg
 * headers, synthesized, or loaded by name through the engine's resources. Wav and Ogg build small
 * files in memory, byte by byte, so that a test can choose a format, cut a file short or break it.
 * The loader tests write such files to a temporary folder and read failures back from the captured
 * log; both are released after each test.
 */
using System.Buffers.Binary;
using System.Text;
using Slingway.Engine.Audio;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Audio;

public sealed class AudioClipLoadingTests : IDisposable
{
    readonly TempDirectory content = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
    }

    [Fact]
    public void GeneratedClip_RoundTripsThroughWav()
    {
        var clip = SoundSynth.Sweep("sweep", 200, 2000, 0.3f, Waveform.Triangle, 0.9f);
        var back = WavCodec.Decode("sweep", WavCodec.Encode(clip), out var error);
        Assert.Null(error);
        Assert.Equal(clip.SampleFrames, back!.SampleFrames);
        Assert.Equal(clip.Frequency, back.Frequency);
        // Encoding rounds the samples, so they are compared within a tolerance and not for
        // equality.
        for (int i = 0; i < clip.Samples.Length; i++) Assert.InRange(back.Samples[i] - clip.Samples[i], -1e-4f, 1e-4f);
    }

    /// <summary>
    /// Each row holds the format tag, the bits per sample, the raw bytes and the expected samples;
    /// tag 1 is integer PCM and 3 is floating point. 8-bit samples are unsigned around 128, so 255
    /// becomes (255 - 128) / 128. Wider integers are signed and divided by their full scale, so
    /// only the negative end reaches exactly 1 in size.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> Encodings => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767 / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0xC0], [-0.5f] },
        { 3, 32, [0x00, 0x00, 0x40, 0x3F, 0x00, 0x00, 0xC0, 0x7F], [0.75f, 0f] },   // NaN reads as silence
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_DecodesEachSampleEncoding(ushort format, ushort bits, byte[] data, float[] expected)
    {
        var clip = WavCodec.Decode("w", Wav(format, 1, 8000, bits, data), out var error);
        Assert.Null(error);
        Assert.Equal(expected, clip!.Samples.ToArray());
    }

    [Fact]
    public void Wav_StereoLengthCountsFrames_AndACutOffDataChunkKeepsWhatIsThere()
    {
        var data = new byte[8000 * 2 * 2];   // one second of 16-bit stereo at 8 kHz
        var file = Wav(1, 2, 8000, 16, data);
        var clip = WavCodec.Decode("s", file, out _)!;
        // 32000 bytes at 4 bytes per stereo frame are 8000 frames, or 1 s. Counting single samples
        // would give 2 s.
        Assert.Equal(1f, clip.Length);
        Assert.Equal(2, clip.Channels);

        // The header still promises 32000 bytes but only 8000 follow it: 2000 frames, or 0.25 s.
        var cut = WavCodec.Decode("s", file.AsSpan(0, 44 + 8000).ToArray(), out var error)!;
        Assert.Null(error);
        Assert.Equal(0.25f, cut.Length);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("compressed")]
    [InlineData("zero channels")]
    public void Wav_BadFiles_GiveAReason(string kind)
    {
        // The "no data" file is cut at byte 36, just before the data chunk's header. The last arm
        // serves "zero channels", where the frame size in the header comes out as 0 as well.
        byte[] file = kind switch
        {
            "empty" => [],
            "not riff" => Encoding.ASCII.GetBytes("ID3 this is an mp3 really"),
            "no data" => Wav(1, 1, 8000, 16, [])[..36],
            "compressed" => Wav(2, 1, 8000, 4, [1, 2, 3, 4]),
            _ => Wav(1, 0, 8000, 16, [1, 2]),
        };
        Assert.Null(WavCodec.Decode("bad", file, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Ogg_LengthComesFromTheHeaders()
    {
        var file = Ogg(channels: 2, rate: 44100, totalFrames: 66150);
        Assert.True(OggVorbisInfo.TryRead(file, out var ch, out var rate, out var frames, out _));
        // The audio page holds only zero bytes, so the 66150 frames can come from nothing but the
        // position stored in the last page.
        Assert.Equal((2, 44100, 66150L), (ch, rate, frames));
        // Twenty bytes don't even hold the 27-byte fixed part of a page header.
        Assert.False(OggVorbisInfo.TryRead(file.AsSpan(0, 20), out _, out _, out _, out _));
    }

    [Fact]
    public void Loader_FindsWavOggAndRecipesUnderSounds()
    {
        Directory.CreateDirectory(content.File("Sounds"));
        File.WriteAllBytes(content.File("Sounds/beep.wav"), WavCodec.Encode(SoundSynth.Tone("beep", 880, 0.5f)));
        File.WriteAllBytes(content.File("Sounds/music.ogg"), Ogg(1, 22050, 22050 * 3));
        // The second part starts at 0.25 s and lasts 0.5 s, so the clip ends at 0.75 s although
        // neither part is that long. A null release must be accepted.
        File.WriteAllText(content.File("Sounds/chord.json"), """
            { "sampleRate": 16000,
              "parts": [ { "wave": "square", "frequency": 440, "duration": 0.5, "volume": 0.2 },
                         { "wave": "noise", "start": 0.25, "duration": 0.5, "release": null } ] }
            """);
        File.WriteAllBytes(content.File("Sounds/broken.wav"), [1, 2, 3]);

        using var host = new HeadlessHost(content.Path);
        var resources = host.Engine.Resources;
        _ = host.Engine.Audio;   // registers the loader

        var beep = resources.Load<AudioClip>("Sounds/beep");
        Assert.Equal(("beep", 0.5f), (beep!.Name, beep.Length));
        var music = resources.Load<AudioClip>("Sounds/music");
        // Ogg clips report the format they are encoded in; the length is 3 * 22050 frames at 22050
        // Hz.
        Assert.Equal((3f, ".ogg"), (music!.Length, music.EncodedFormat));
        var chord = resources.Load<AudioClip>("Sounds/chord");
        Assert.Equal((16000, 0.75f), (chord!.Frequency, chord.Length));
        // A second load must return the same instance, not decode the file again.
        Assert.Same(beep, resources.Load<AudioClip>("Sounds/beep"));

        // Both failures return null but are logged apart: a file that can't be decoded is an
        // error, a missing one only a warning.
        Assert.Null(resources.Load<AudioClip>("Sounds/broken"));
        Assert.Contains(log.Errors, e => e.Contains("Sounds/broken", StringComparison.Ordinal));
        Assert.Null(resources.Load<AudioClip>("Sounds/missing"));
        Assert.Contains(log.Warnings, w => w.Contains("Sounds/missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Synth_ToneHasItsPitch_SweepRises_NoiseIsSeeded()
    {
        var tone = SoundSynth.Tone("a", 440, 1f);
        // A sine crosses zero twice per cycle, so 440 Hz over 1 s gives about 880; the margin
        // covers the ends.
        Assert.InRange(ZeroCrossings(tone.Samples), 875, 885);
        Assert.Equal(1f, tone.Length);
        Assert.InRange(tone.Samples.ToArray().Max(), 0.49f, 0.5f);
        Assert.Equal(0f, tone.Samples[0]);   // the attack starts from silence: no click

        var sweep = SoundSynth.Sweep("s", 200, 1600, 1f);
        var half = sweep.Samples.Length / 2;
        // Even if the pitch rises linearly, the halves average 550 and 1250 Hz, a ratio of about
        // 2.3.
        Assert.True(ZeroCrossings(sweep.Samples[half..]) > 2 * ZeroCrossings(sweep.Samples[..half]));

        var n1 = SoundSynth.Noise("n", 0.1f, seed: 7);
        Assert.Equal(n1.Samples.ToArray(), SoundSynth.Noise("n", 0.1f, seed: 7).Samples.ToArray());
        Assert.NotEqual(n1.Samples.ToArray(), SoundSynth.Noise("n", 0.1f, seed: 8).Samples.ToArray());
    }

    [Fact]
    public void ShippedSounds_AllLoad()
    {
        using var host = new HeadlessHost();
        // Reading the property has the side effect of registering the clip loader, so it must come
        // before the first load.
        _ = host.Engine.Audio;
        var dir = Path.Combine(host.Engine.Resources.ContentRoot, "Sounds");
        string[] audio = [".json", ".wav", ".ogg"];
        // Resources are named without extension, so the extension is stripped and files differing
        // only in it count once.
        var files = Directory.GetFiles(dir).Where(f => audio.Contains(Path.GetExtension(f)))
            .Select(Path.GetFileNameWithoutExtension).Distinct().ToList();
        Assert.NotEmpty(files);
        foreach (var name in files)
        {
            var clip = host.Engine.Resources.Load<AudioClip>("Sounds/" + name);
            Assert.True(clip is { Length: > 0 }, $"Sounds/{name} did not load");
        }
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Zero counts as positive, so a wave that touches zero from above and turns back adds nothing.
    /// Fewer than two samples give 0.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// Writes the plain 44-byte header followed by the data, and checks none of its arguments, so
    /// that tests can ask for invalid files.
    /// </summary>
    static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data)
    {
        var f = new byte[44 + data.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(f, 0);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), 36 + data.Length);
        // Eight characters fill two fields at once: the form type and the id of the format chunk,
        // whose trailing space is part of it.
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(f, 8);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(34), bits);
        Encoding.ASCII.GetBytes("data").CopyTo(f, 36);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), data.Length);
        data.CopyTo(f, 44);
        return f;
    }

    // Two Ogg pages: the Vorbis identification header, then a last page carrying the total sample position.
    static byte[] Ogg(int channels, int rate, long totalFrames)
    {
        // The identification packet is 30 bytes: type 1, the word "vorbis", a version left at 0,
        // channels at 11, rate at 12 and the framing bit at 29. Bit rates and block sizes stay
        // zero.
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        id[29] = 1;
        var body = new byte[40];
        return [.. Page(0, id), .. Page(totalFrames, body)];

        // A page is 27 fixed bytes, a segment table and the packet. One table entry can describe
        // at most 254 bytes of a complete packet, which the 30 and 40 used here respect; a longer
        // packet would need more entries.
        static byte[] Page(long granule, byte[] packet)
        {
            var p = new byte[27 + 1 + packet.Length];
            Encoding.ASCII.GetBytes("OggS").CopyTo(p, 0);
            // The position at offset 6 counts sample frames, so the last page's value is the
            // length of the whole stream.
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1;
            p[27] = (byte)packet.Length;
            packet.CopyTo(p, 28);
            return p;
        }
    }
}
