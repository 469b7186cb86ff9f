/*
 * Renders SoundRecipe objects with SoundSynth and measures the resulting samples, since a
 * synthesized clip has no stored reference to compare with. The private Render wraps a single part
 * in a recipe, while tests of loops, loudness, stereo or several parts build their own. Level,
 * ZeroCrossingHz and Roughness turn samples into peak, pitch and brightness. They treat a sample
 * index as a point in time, so they suit one-channel clips only, and the stereo test indexes its
 * interleaved samples itself. The shared log shows which recipes drew a warning.
 */
using Slingway.Engine.Audio;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Audio;

public sealed class SoundSynthTests : IDisposable
{
    const int Rate = 22050;
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Taken literally, a start of 1e6 s at 96000 Hz would need 96 billion samples, more than an
    /// array can hold.
    /// </summary>
    [Theory]
    [InlineData(1e6f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    public void PartStartOutOfRange_IsClampedLikeTheDuration(float start)
    {
        var recipe = new SoundRecipe
        {
            SampleRate = 96000,
            Parts = { new SoundPart { Start = start, Duration = 0.5f }, new SoundPart { Start = 0f, Duration = 0.25f } },
        };

        var clip = SoundSynth.Render("hostile", recipe);

        // The second part alone gives at least 0.25 s. The upper limit leaves room for a start
        // held at 30 s plus the first part's 0.5 s.
        Assert.InRange(clip.Length, 0.25f, 30.5f);
        Assert.DoesNotContain(clip.Samples.ToArray(), s => !float.IsFinite(s));
    }

    [Fact]
    public void TheEnvelope_RisesDecaysToItsSustainAndReleases()
    {
        // At 22050 Hz a 441 Hz sine has 50 samples to a cycle, so the 10 ms windows below hold
        // more than four cycles and their peak follows the envelope closely.
        var clip = Render(new SoundPart
        {
            Wave = Waveform.Sine, Frequency = 441, Duration = 1f, Volume = 0.8f,
            Attack = 0.05f, Decay = 0.2f, Sustain = 0.25f, Release = 0.1f,
        });
        Assert.Equal(0.8f, Level(clip, 0.045f, 0.055f), 1);           // the top of the attack
        // Sustain is a fraction of the volume: 0.25 * 0.8 = 0.2.
        Assert.Equal(0.2f, Level(clip, 0.4f, 0.6f), 2);               // held at the sustain
        // The release fills the last 0.1 s of the duration, from 0.9 s on. Half way down from 0.2
        // is 0.1, and the last window starts with a tenth left, 0.02.
        Assert.InRange(Level(clip, 0.945f, 0.955f), 0.085f, 0.115f);  // half way through the release
        Assert.True(Level(clip, 0.99f, 1f) < 0.025f);                 // and all but gone at the end
    }

    [Fact]
    public void AChord_IsStrummedAndARepeat_Rises()
    {
        var chord = Render(new SoundPart { Frequency = 440, Duration = 0.1f, Chord = [0, 4, 7], Strum = 0.2f, Release = 0.01f });
        // The three notes start at 0, 0.2 and 0.4 s, and the last one lasts 0.1 s.
        Assert.Equal(0.5f, chord.Length, 3);
        Assert.True(Level(chord, 0.12f, 0.18f) < 0.01f && Level(chord, 0.22f, 0.28f) > 0.3f);   // gaps between the notes
        // Seven semitones up is 440 * 2^(7/12) = 659 Hz. In 0.06 s each crossing counts for about
        // 17 Hz, so the range admits 39 or 40 crossings.
        Assert.InRange(ZeroCrossingHz(chord, 0.42f, 0.48f), 640, 680);                         // the fifth: 659 Hz

        // The repeats start at 0, 0.1 and 0.2 s, each 12 semitones above the one before and half
        // as loud. The third is therefore at 440 * 4 = 1760 Hz and at a quarter of the volume,
        // where 0.5 is taken as the volume of a part that sets none.
        var rising = Render(new SoundPart { Frequency = 440, Duration = 0.1f, Repeat = 3, Every = 0.1f, RepeatPitch = 12, RepeatVolume = 0.5f });
        Assert.InRange(ZeroCrossingHz(rising, 0.22f, 0.28f), 1700, 1820);                       // two octaves up
        Assert.Equal(0.25f * 0.5f, Level(rising, 0.22f, 0.28f), 1);
    }

    [Fact]
    public void ARepeatWithoutAGap_SoundsOnce_AndSaysSo()
    {
        var clip = Render(new SoundPart { Duration = 0.1f, Repeat = 1000000, Every = 0f });
        // The length is that of one sounding, so the million repeats are neither stacked nor laid
        // out in time.
        Assert.Equal(0.1f, clip.Length, 3);
        Assert.Single(log.Warnings, w => w.Contains("'test'", StringComparison.Ordinal) && w.Contains("no gap", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(FilterType.LowPass, 0.0, 0.3)]
    [InlineData(FilterType.HighPass, 1.05, 10.0)]
    public void Filters_TakeTheirSideOfTheSpectrum(FilterType type, double least, double most)
    {
        var white = Render(new SoundPart { Wave = Waveform.Noise, Duration = 0.5f, Volume = 0.5f });
        var filtered = Render(new SoundPart
        {
            Wave = Waveform.Noise, Duration = 0.5f, Volume = 0.5f, Filter = new SoundFilter { Type = type, Cutoff = 800 },
        });
        // Brightness as the size of sample-to-sample steps for the loudness; white noise sits near 1.4.
        double ratio = Roughness(filtered) / Roughness(white);
        Assert.InRange(ratio, least, most);
    }

    [Fact]
    public void ALoop_JoinsItsEndToItsStart_EvenForToneAndNoiseThatDoNotFitTheLength()
    {
        // 97.3 Hz over 1.03 s is about 100.2 cycles, so the tone would come back to the start out
        // of phase if the ends were simply butted together.
        var recipe = new SoundRecipe
        {
            SampleRate = Rate, Loop = true, Length = 1.03f, Seam = 0.1f, Seed = 4,
            Parts =
            {
                new SoundPart { Wave = Waveform.Sine, Frequency = 97.3f, Duration = 1.03f, Volume = 0.4f },
                new SoundPart { Wave = Waveform.Noise, Duration = 1.03f, Volume = 0.3f, Filter = new SoundFilter { Cutoff = 300 } },
                new SoundPart { Wave = Waveform.Sine, Frequency = 880, Start = 0.95f, Duration = 0.2f, Volume = 0.3f },   // rings past the end
            },
        };
        var clip = SoundSynth.Render("loop", recipe);
        var s = clip.Samples;
        Assert.Equal(1.03f, clip.Length, 3);
        // The largest step inside the clip serves as the yardstick for the step from last sample
        // to first, so the check needs no fixed limit.
        float interior = 0;
        for (int i = 1; i < s.Length; i++) interior = Math.Max(interior, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[^1] - s[0]) <= interior);
        // The third part ends at 0.95 + 0.2 = 1.15 s, which is 0.12 s past the end. Wrapped round,
        // it covers this window.
        Assert.True(Level(clip, 0.03f, 0.07f) > 0.1f);   // the ring that ran past the end comes round at the start
    }

    [Fact]
    public void TooLoud_IsTurnedDownWithOneWarning_AndAPeakIsMetExactly()
    {
        // Three equal notes at full volume start together and add up to far more than full scale.
        var loud = new SoundRecipe { SampleRate = Rate, Parts = { new SoundPart { Duration = 0.2f, Volume = 1f, Chord = [0, 0, 0] } } };
        var clip = SoundSynth.Render("loud", loud);
        Assert.InRange(clip.Samples.ToArray().Max(Math.Abs), 0.9f, 0.99f);
        Assert.Single(log.Warnings, w => w.Contains("'loud'", StringComparison.Ordinal));

        // The same recipe with a Peak of its own is scaled to that value. The log still holds just
        // the warning from the first render, so meeting a requested peak isn't reported as too
        // loud.
        loud.Peak = 0.5f;
        Assert.Equal(0.5f, SoundSynth.Render("peaked", loud).Samples.ToArray().Max(Math.Abs), 4);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Stereo_PansPartsAndEchoes_AndNoiseStaysPutWhenOtherPartsChange()
    {
        var recipe = new SoundRecipe
        {
            SampleRate = Rate, Channels = 2,
            Parts = { new SoundPart { Wave = Waveform.Noise, Duration = 0.2f, Pan = -1f } },
            Echoes = [new EchoTap { Delay = 0.3f, Gain = 0.5f, Pan = 1f }],
        };
        var clip = SoundSynth.Render("stereo", recipe);
        Assert.Equal(2, clip.Channels);
        // The echo repeats the 0.2 s part 0.3 s later, which makes 0.5 s in all.
        Assert.Equal(0.5f, clip.Length, 3);
        var s = clip.Samples;
        // Frame 6615. The noise is over by 0.2 s, before its echo begins, so each side has a
        // stretch in which only the other may sound.
        int echoStart = (int)(0.3f * Rate);
        for (int i = 0; i < echoStart; i++) Assert.Equal(0f, s[2 * i + 1]);                 // the dry part: left only
        for (int i = echoStart; i < clip.SampleFrames; i++) Assert.Equal(0f, s[2 * i]);     // its echo: right only

        var before = Render(new SoundPart { Wave = Waveform.Noise, Duration = 0.1f }).Samples.ToArray();
        var withAnother = SoundSynth.Render("two", new SoundRecipe
        {
            SampleRate = Rate,
            Parts = { new SoundPart { Wave = Waveform.Noise, Duration = 0.1f }, new SoundPart { Start = 0.2f, Duration = 0.1f } },
        });
        // The added part starts at 0.2 s, after the compared 0.1 s, so the samples must match
        // exactly. Noise that drew on a state shared between parts could differ here.
        Assert.Equal(before, withAnother.Samples[..before.Length].ToArray());
    }

    /// <summary>
    /// The name 'test' is what the warning check in ARepeatWithoutAGap_SoundsOnce_AndSaysSo looks
    /// for.
    /// </summary>
    static AudioClip Render(SoundPart part) => SoundSynth.Render("test", new SoundRecipe { SampleRate = Rate, Parts = { part } });

    // Peak level in a stretch of time.
    static float Level(AudioClip clip, float from, float to)
    {
        // The end is cut to the clip's length, so a window that runs past it is shortened, and one
        // wholly outside gives 0.
        var s = clip.Samples;
        float peak = 0;
        for (int i = (int)(from * clip.Frequency); i < Math.Min(s.Length, (int)(to * clip.Frequency)); i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }

    /// <summary>
    /// Counts only crossings from below zero upwards, which come once per cycle of a plain tone,
    /// and divides by the window's length. The window must lie within the clip, as its end isn't
    /// cut.
    /// </summary>
    static double ZeroCrossingHz(AudioClip clip, float from, float to)
    {
        var s = clip.Samples;
        int crossings = 0;
        int a = (int)(from * clip.Frequency), b = (int)(to * clip.Frequency);
        for (int i = a + 1; i < b; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings / (to - from);
    }

    /// <summary>
    /// Mean step between neighbours divided by the root mean square. Doubling the samples doubles
    /// both, so loudness cancels out and clips of different level can be compared. A silent clip
    /// has no usable result, being 0 / 0.
    /// </summary>
    static double Roughness(AudioClip clip)
    {
        var s = clip.Samples;
        double steps = 0, squares = 0;
        for (int i = 1; i < s.Length; i++) { steps += Math.Abs(s[i] - s[i - 1]); squares += s[i] * s[i]; }
        return steps / s.Length / Math.Sqrt(squares / s.Length);
    }
}
