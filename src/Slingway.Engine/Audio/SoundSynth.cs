namespace Slingway.Engine.Audio;

/// <summary>Makes placeholder sounds as PCM: tones, sweeps, noise and mixes of them.</summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.5f, int sampleRate = DefaultSampleRate) =>
        Render(name, Recipe(sampleRate, new SoundPart { Wave = wave, Frequency = frequency, Duration = duration, Volume = volume }));

    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float duration,
        Waveform wave = Waveform.Sine, float volume = 0.5f, int sampleRate = DefaultSampleRate) =>
        Render(name, Recipe(sampleRate, new SoundPart
        {
            Wave = wave, Frequency = fromFrequency, EndFrequency = toFrequency, Duration = duration, Volume = volume,
        }));

    public static AudioClip Noise(string name, float duration, float volume = 0.5f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var recipe = Recipe(sampleRate, new SoundPart { Wave = Waveform.Noise, Duration = duration, Volume = volume });
        recipe.Seed = seed;
        return Render(name, recipe);
    }

    /// <summary>Mixes a recipe's parts into a mono clip; out-of-range values are clamped to something playable.</summary>
    public static AudioClip Render(string name, SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        int rate = Math.Clamp(recipe.SampleRate, 8000, 96000);
        float end = 0;
        foreach (var p in recipe.Parts) end = MathF.Max(end, Seconds(p.Start) + Seconds(p.Duration));
        var samples = new float[(int)MathF.Ceiling(end * rate)];
        uint noise = (uint)recipe.Seed | 1u;

        foreach (var p in recipe.Parts)
        {
            int first = (int)(Seconds(p.Start) * rate);
            float duration = Seconds(p.Duration);
            int count = Math.Min((int)(duration * rate), samples.Length - first);
            float f0 = Math.Clamp(p.Frequency, 1, rate / 2f);
            float f1 = Math.Clamp(p.EndFrequency ?? p.Frequency, 1, rate / 2f);
            float volume = Math.Clamp(p.Volume, 0, 1);
            float attack = Math.Max(0, p.Attack);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float t = (float)i / rate;
                float u = duration > 0 ? t / duration : 1;
                // Exponential glide sounds even across octaves.
                double freq = f0 * Math.Pow(f1 / f0, u);
                phase += freq / rate;
                phase -= Math.Floor(phase);
                float v = p.Wave switch
                {
                    Waveform.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                    Waveform.Square => phase < 0.5 ? 1f : -1f,
                    Waveform.Triangle => (float)(4 * Math.Abs(phase - 0.5) - 1),
                    Waveform.Saw => (float)(2 * phase - 1),
                    _ => NextNoise(ref noise),
                };
                samples[first + i] += v * volume * Envelope(t, duration, attack, p.Release);
            }
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return AudioClip.FromSamples(name, samples, 1, rate);
    }

    // Starts and lengths of parts, kept playable: a typo such as a start of 3000 s must not ask for gigabytes.
    static float Seconds(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPartSeconds) : 0f;

    const float MaxPartSeconds = 30f;

    static float Envelope(float t, float duration, float attack, float? release)
    {
        float a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        float left = duration - t;
        float r = release is { } rel
            ? (rel > 0 ? MathF.Min(1, left / rel) : 1)
            : (duration > 0 ? MathF.Max(0, left / duration) : 0);
        return a * r;
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    static SoundRecipe Recipe(int sampleRate, SoundPart part) => new() { SampleRate = sampleRate, Parts = { part } };
}
