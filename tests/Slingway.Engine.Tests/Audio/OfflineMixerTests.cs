/*
 * Plays sources through an AudioSystem whose backend is OfflineMixer, then reads the mixed samples
 * to check length, level, looping, listener control and allocation. Listen is the common path: it
 * renders one block, steps the host by the same stretch of time, and returns the blocks joined
 * together. LastSoundingFrame and Peak then reduce that buffer to one number. Buffers are
 * interleaved stereo, so left samples sit at even indices and right ones at odd, and the two
 * clocks agree only while a block holds exactly one host frame.
 */
using Slingway.Engine.Audio;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Audio;

public sealed class OfflineMixerTests : IDisposable
{
    const int Rate = 48000;
    const double Frame = 0.01;
    readonly HeadlessHost host = new(frameDelta: Frame);
    readonly OfflineMixer mixer = new(Rate);
    readonly AudioSystem audio;
    readonly LogCapture log = new();

    public OfflineMixerTests() => audio = host.Engine.AddSystem(new AudioSystem(mixer));

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void AClip_SoundsForItsLengthOverPitch_AtItsVolume_AndEndsWithTheVoice(float pitch, double seconds)
    {
        var source = Speaker(Steady("half", 0.5, 0.8f));
        source.Volume = 0.5f;
        source.Pitch = pitch;
        source.Play();

        // The extra 0.2 s gives a voice that ends late room to show up.
        var mix = Listen(seconds + 0.2);
        double heard = LastSoundingFrame(mix) / (double)Rate;
        Assert.InRange(heard, seconds - 0.002, seconds + 0.002);
        // Frame 100 on the left, then on the right: clip level 0.8 times volume 0.5 gives 0.4, and
        // a mono clip reaches both sides alike.
        Assert.Equal(0.4f, mix[2 * 100], 4);
        Assert.Equal(0.4f, mix[2 * 100 + 1], 4);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void ALoop_GoesOnWithoutASeam_UntilStopped()
    {
        // A ramp whose last sample leads straight back into its first: a seam would show as a jump.
        const int period = 480 * 3 + 7;   // not a whole number of frames
        var ramp = new float[period];
        for (int i = 0; i < period; i++) ramp[i] = MathF.Sin(2 * MathF.PI * i / period) * 0.5f;
        var source = Speaker(AudioClip.FromSamples("ramp", ramp, 1, Rate));
        source.Loop = true;
        source.Play();

        var mix = Listen(1.0);
        float maxStep = 0;
        // Compares neighbours on the left channel, which are two floats apart.
        for (int i = 2; i < mix.Length; i += 2) maxStep = Math.Max(maxStep, Math.Abs(mix[i] - mix[i - 2]));
        // The steepest step of a sine with amplitude 0.5 is 0.5 * 2π / 1447, about 0.0022, and 1%
        // is allowed for rounding. One second covers 33 joins, and a jump at any of them would
        // exceed this.
        Assert.True(maxStep < 0.5f * 2 * MathF.PI / period * 1.01f, $"largest step {maxStep}");
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.Equal(0f, Peak(Listen(0.05)));
    }

    [Fact]
    public void TheListener_ScalesEverything_AndItsPauseHoldsEveryVoiceWhereItIs()
    {
        var source = Speaker(Steady("steady", 0.3, 0.5f));
        var other = Speaker(Steady("other", 0.3, 0.25f));
        source.Play();
        other.Play();
        // The voices add up: 0.5 + 0.25 = 0.75. Halving the listener's volume then halves the sum
        // to 0.375.
        Assert.Equal(0.75f, Listen(0.05)[2 * 10], 4);

        audio.Listener.Volume = 0.5f;
        Assert.Equal(0.375f, Listen(0.05)[2 * 10], 4);

        audio.Listener.Paused = true;
        // The pause outlasts the 0.3 s clips, so voices that moved on unheard would have nothing
        // left to play afterwards.
        Assert.Equal(0f, Peak(Listen(1.0)));
        audio.Listener.Paused = false;
        audio.Listener.Volume = 0f;
        Listen(0.1);                              // muted time still passes
        audio.Listener.Volume = 1f;
        // 0.1 s heard before the pause, 0.1 s muted: 0.1 s is left of each.
        double left = LastSoundingFrame(Listen(0.3)) / (double)Rate;
        Assert.InRange(left, 0.098, 0.102);
    }

    [Fact]
    public void EncodedClips_AreNotMixed_AndSaySoOnce()
    {
        var wav = WavCodec.Encode(Steady("x", 0.1, 0.5f));
        var encoded = AudioClip.FromEncoded("encoded", wav, ".ogg", 4800, 1, Rate);
        // A clip the mixer can't play gets -1 in place of a voice id. The second request is
        // refused as well but must not log again.
        Assert.Equal(-1, mixer.StartVoice(encoded, 1f, 1f));
        Assert.Equal(-1, mixer.StartVoice(encoded, 1f, 1f));
        Assert.Single(log.Warnings, w => w.Contains("'encoded'", StringComparison.Ordinal));
        // Three floats can't hold whole left and right pairs.
        Assert.Throws<ArgumentException>(() => mixer.Render(new float[3]));
    }

    [Fact]
    public void RenderingAndPlaying_AllocateNothingOnceWarm()
    {
        var clip = Steady("short", 0.05, 0.1f);
        var sources = Enumerable.Range(0, 12).Select(_ => Speaker(clip)).ToArray();
        var buffer = new float[480 * 2];
        int n = 0;
        // This local function hides the Frame constant inside the test, so Frame below means one
        // round of work.
        void Frame()
        {
            // One sound starts per round and lasts five rounds, so several overlap. With twelve
            // sources in rotation, each has finished its last sound well before its next turn.
            sources[n++ % sources.Length].PlayOneShot(clip);
            mixer.Render(buffer);
            host.Step();
        }
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(0, SteadyState.AllocatedBytes(120, Frame));
    }

    AudioSource Speaker(AudioClip clip)
    {
        var source = host.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Rounding keeps a product that falls just under a whole number from losing a sample.
    /// </summary>
    static AudioClip Steady(string name, double seconds, float value) =>
        AudioClip.FromSamples(name, Enumerable.Repeat(value, (int)Math.Round(seconds * Rate)).ToArray(), 1, Rate);

    float[] Listen(double seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        var all = new float[frames * 960];
        for (int f = 0; f < frames; f++)
        {
            // The block is mixed before the host steps, so a change made during a step is first
            // heard in the next block. 960 floats are 0.01 s * 48000 frames * 2 channels, and a
            // change to Rate or Frame must change it too.
            mixer.Render(all.AsSpan(f * 960, 960));
            host.Step();
        }
        return all;
    }

    /// <summary>
    /// Searches back from the end for a pair with either side non-zero and returns its index plus
    /// one, which is the number of frames up to the end of the sound. A last sound at floats 8 and
    /// 9 gives 8 / 2 + 1 = 5, and silence gives 0.
    /// </summary>
    static int LastSoundingFrame(float[] stereo)
    {
        for (int i = stereo.Length - 2; i >= 0; i -= 2)
            if (stereo[i] != 0 || stereo[i + 1] != 0) return i / 2 + 1;
        return 0;
    }

    /// <summary>
    /// Max throws on an empty array, hence the check.
    /// </summary>
    static float Peak(float[] s) => s.Length == 0 ? 0 : s.Max(Math.Abs);
}
