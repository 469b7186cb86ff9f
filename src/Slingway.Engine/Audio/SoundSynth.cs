/*
 * Turns a SoundRecipe into PCM in one pass through Render, to which Tone, Sweep and Noise hand
 * recipes of a single part. Notes expands repeats and chords into a flat list and finds where the
 * last note ends, which ClipSeconds needs to size the clip. RenderNote then adds the notes into
 * per-channel float buffers, ApplyEchoes adds delayed copies, FitLevel scales the mix and
 * Interleave prepares it for AudioClip. Levelling has to follow the echoes because they can raise
 * the peak. Nothing mutable is kept between calls: phases, filter memory and noise state live in
 * RenderNote's locals.
 */
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Audio;

/// <summary>
/// Makes sounds as PCM from recipes: tones, sweeps, filtered noise, harmonics and frequency modulation under
/// attack-decay-sustain-release envelopes, chords and arpeggios, repeats, echoes, and loops that join without a
/// seam. The same recipe always gives the same samples. Out-of-range values are clamped to something playable;
/// a recipe that would clip is turned down to fit, with one warning.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    // Starts and lengths of parts, kept playable: a typo such as a start of 3000 s must not ask for gigabytes.
    const float MaxPartSeconds = 30f;
    /// <summary>
    /// Shared by the whole recipe, not granted per part: once the list is full, later notes and
    /// parts add nothing.
    /// </summary>
    const int MaxNotes = 4096;
    const float Loudest = 0.98f;

    /// <summary>
    /// Fades come from SoundPart's defaults, 0.005 s in and 0.02 s out, inside the given duration.
    /// </summary>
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

    /// <summary>One sounding of a part: a repeat of it, or one note of its chord.</summary>
    readonly record struct Note(SoundPart Part, int PartIndex, float Start, float Duration, float Ratio, float Gain, bool Continuous);

    /// <summary>Mixes a recipe into a clip; out-of-range values are clamped to something playable.</summary>
    public static AudioClip Render(string name, SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        int rate = Math.Clamp(recipe.SampleRate, 8000, 96000);
        int channels = recipe.Channels == 2 ? 2 : 1;
        // Must run before ClipSeconds, which builds on partsEnd.
        var notes = Notes(recipe, name, warn: true, out float partsEnd);
        float seconds = ClipSeconds(recipe, partsEnd);
        int n = (int)MathF.Ceiling(seconds * rate);
        var output = NewBuffer(channels, n);

        // The n > 0 test also guards the i % n below; an empty loop falls to the other branch and
        // yields an empty clip.
        if (recipe.Loop && n > 0)
        {
            // At most half the loop, so the crossfade into the start never covers more than the
            // first half.
            float seam = Math.Clamp(Finite(recipe.Seam, 0.15f), 0f, seconds / 2);
            int seamSamples = (int)(seam * rate);
            // Notes that carry on through the end are crossfaded into the start; the others wrap round whole.
            var through = NewBuffer(channels, n + seamSamples + 1);
            // Long enough for notes that start at or after the loop's end: in a 2 s loop, a note
            // at 2.5 s is written there and folded back to 0.5 s.
            var events = NewBuffer(channels, (int)MathF.Ceiling(Math.Max(partsEnd, seconds) * rate) + 1);
            foreach (var note in notes)
            {
                // Stretched to sound one seam past the end: in a 4 s loop with a 0.15 s seam, a
                // note from 1 s gets 3.15 s and stops at 4.15 s. Sweeps and filter glides stretch
                // with it, as they follow the duration.
                var held = note.Continuous
                    ? note with { Duration = seconds - note.Start + seam }
                    : note;
                RenderNote(recipe, held, rate, note.Continuous ? seconds : 0f, note.Continuous ? through : events);
            }
            for (int c = 0; c < channels; c++)
            {
                var o = output[c];
                for (int i = 0; i < events[c].Length; i++) o[i % n] += events[c][i];
                for (int i = 0; i < n; i++) o[i] += through[c][i];
                for (int i = 0; i < seamSamples; i++)
                {
                    // Equal power: the two sides are unrelated noise and tone more often than not.
                    float w = (float)i / seamSamples;
                    float head = MathF.Sin(w * MathF.PI / 2), tail = MathF.Cos(w * MathF.PI / 2);
                    // The full through[i] is already in o[i], so head - 1 brings it down to head.
                    // At i = 0 the result is through[n] alone, the sample that follows the loop's
                    // last one, which is why the join is smooth; by the seam's end only the
                    // start's own sound remains.
                    o[i] += through[c][i] * (head - 1f) + through[c][n + i] * tail;
                }
            }
        }
        else
        {
            foreach (var note in notes) RenderNote(recipe, note, rate, 0f, output);
        }

        ApplyEchoes(recipe, output, rate, recipe.Loop);
        FitLevel(name, recipe, output);
        return AudioClip.FromSamples(name, Interleave(output), channels, rate);
    }

    /// <summary>
    /// Loops get no echo tail, since their echoes wrap round. Otherwise the longest delay is added:
    /// parts ending at 1 s with taps at 0.2 and 0.5 s give 1.5 s. Without notes the clip is empty,
    /// whatever the echoes.
    /// </summary>
    static float ClipSeconds(SoundRecipe recipe, float partsEnd)
    {
        if (recipe.Loop)
        {
            float length = recipe.Length is { } l ? Seconds(l) : partsEnd;
            return length > 0 ? length : partsEnd;
        }
        float tail = 0;
        if (recipe.Echoes != null)
            foreach (var e in recipe.Echoes) tail = MathF.Max(tail, Seconds(e.Delay));
        return partsEnd > 0 ? partsEnd + tail : 0f;
    }

    /// <summary>
    /// Flattens parts into notes and reports the latest end in partsEnd. Null parts are skipped but
    /// still count in the index, which seeds the noise and is shown, plus one, in the warning.
    /// </summary>
    static List<Note> Notes(SoundRecipe recipe, string name, bool warn, out float partsEnd)
    {
        var notes = new List<Note>();
        partsEnd = 0;
        for (int index = 0; index < recipe.Parts.Count; index++)
        {
            var p = recipe.Parts[index];
            if (p == null) continue;
            int repeat = Math.Clamp(p.Repeat, 1, MaxNotes);
            float every = Finite(p.Every, 0f);
            if (repeat > 1 && every <= 0)
            {
                if (warn) EngineLog.Warning($"Sound '{name}': part {index + 1} repeats {repeat} times with no gap between; it sounds once.");
                repeat = 1;
            }
            var chord = p.Chord is { Length: > 0 } c ? c : null;
            float duration = Seconds(p.Duration);
            for (int k = 0; k < repeat && notes.Count < MaxNotes; k++)
            {
                // The first sounding has k = 0 and so full gain, even at a RepeatVolume of 0; a
                // value of 0.5 gives 1, 0.5, 0.25.
                float gain = MathF.Pow(Math.Clamp(Finite(p.RepeatVolume, 1f), 0f, 4f), k);
                float rise = Finite(p.RepeatPitch, 0f) * k;
                for (int j = 0; j < (chord?.Length ?? 1) && notes.Count < MaxNotes; j++)
                {
                    float start = Seconds(p.Start) + k * every + j * Math.Max(0f, Finite(p.Strum, 0f));
                    // Leaves only this chord: strum is never negative, so its remaining notes
                    // would start no earlier.
                    if (start > MaxPartSeconds) break;
                    float semis = rise + (chord != null ? Finite(chord[j], 0f) : 0f);
                    // Twelve semitones double the frequency: a rise of 12 gives a ratio of 2, and
                    // 7 gives about 1.498.
                    notes.Add(new Note(p, index, start, duration, MathF.Pow(2f, semis / 12f), gain, false));
                    partsEnd = MathF.Max(partsEnd, start + duration);
                }
            }
        }
        if (recipe.Loop)
        {
            // Must settle on the same length as ClipSeconds, or notes would be marked against a
            // different end than the one Render joins.
            float length = recipe.Length is { } l && Seconds(l) > 0 ? Seconds(l) : partsEnd;
            // A note is continuous when it starts inside the loop and reaches its end, give or
            // take a millisecond. In a 2 s loop, 0.5 to 2 s qualifies; 0.5 to 1.9 s stays an
            // ordinary note with its own release.
            for (int i = 0; i < notes.Count; i++)
                if (notes[i].Start + notes[i].Duration >= length - 0.001f && notes[i].Start < length)
                    notes[i] = notes[i] with { Continuous = true };
        }
        return notes;
    }

    // loopLength > 0: the note runs through a loop's end, so its tones are tuned to whole cycles of the loop
    // and its fades at the seam are left to the crossfade.
    static void RenderNote(SoundRecipe recipe, Note note, int rate, float loopLength, float[][] target)
    {
        var p = note.Part;
        bool through = loopLength > 0;
        int first = (int)MathF.Round(note.Start * rate);
        int length = target[0].Length;
        if (first >= length) return;
        float duration = note.Duration;
        // Cut to the room left in the buffer, so the writes at first + i stay in range.
        int count = Math.Min((int)(duration * rate), length - first);
        float nyquist = rate / 2f;

        // The lower bound of 1 Hz keeps the ratio f1 / f0 of a sweep finite and above zero.
        float f0 = Math.Clamp(Finite(p.Frequency, 440f) * note.Ratio, 1f, nyquist);
        float f1 = Math.Clamp(Finite(p.EndFrequency ?? p.Frequency, 440f) * note.Ratio, 1f, nyquist);
        bool sweeping = f0 != f1;
        float vibratoRate = Math.Max(0f, Finite(p.VibratoRate, 0f));
        float tremoloRate = Math.Max(0f, Finite(p.TremoloRate, 0f));
        if (through)
        {
            // A steady tone then reaches the loop's end at the phase it started with. Sweeps keep
            // their authored ends and rely on the crossfade.
            if (!sweeping) f0 = f1 = WholeCycles(f0, loopLength);
            // Zero is kept apart because WholeCycles returns at least one cycle and would switch
            // on a wobble nobody asked for.
            vibratoRate = vibratoRate > 0 ? WholeCycles(vibratoRate, loopLength) : 0f;
            tremoloRate = tremoloRate > 0 ? WholeCycles(tremoloRate, loopLength) : 0f;
        }
        float vibratoDepth = Finite(p.VibratoDepth, 0f) / 12f;
        float tremoloDepth = Math.Clamp(Finite(p.TremoloDepth, 0f), 0f, 1f);
        float modRatio = Math.Max(0f, Finite(p.ModRatio, 1f));
        float mod0 = Math.Max(0f, Finite(p.ModIndex, 0f));
        float mod1 = Math.Max(0f, Finite(p.EndModIndex ?? p.ModIndex, 0f));
        float volume = Math.Clamp(Finite(p.Volume, 0.5f), 0f, 1f) * note.Gain;
        // Only a continuous note that begins with the loop loses its attack, as a fade there would
        // dip on every round; one that enters later still fades in.
        float attack = through && note.Start <= 0.001f ? 0f : Math.Max(0f, Finite(p.Attack, 0f));
        // Three cases for Envelope: above 0 is a timed fade, 0 is no fade, and null is a straight
        // fall over the whole part.
        float? release = through ? 0f : p.Release is { } r ? Math.Max(0f, Finite(r, 0f)) : null;
        float decay = Math.Max(0f, Finite(p.Decay, 0f));
        float sustain = Math.Clamp(Finite(p.Sustain, 1f), 0f, 1f);
        var harmonics = p.Wave == Waveform.Sine && p.Harmonics is { Length: > 0 } h ? h : null;
        float harmonicSum = 0;
        // Absolute values, so that dividing by the sum keeps the mix of partials within -1 to 1
        // even with negative entries. If the sum is 0, the note falls back to a plain sine.
        if (harmonics != null) foreach (var a in harmonics) harmonicSum += Math.Abs(Finite(a, 0f));
        if (harmonicSum <= 0) harmonics = null;

        var filter = p.Filter != null ? new Svf(p.Filter, rate) : default;
        bool filtered = p.Filter != null;
        uint noise = NoiseSeed(recipe.Seed, note.PartIndex, note.Start);
        var (panL, panR) = target.Length == 2 ? Balance(Finite(p.Pan, 0f)) : (1f, 1f);

        // Phases count cycles from 0 to 1 and are advanced step by step, not computed from t, so a
        // changing frequency bends the wave without a jump.
        double phase = 0, modPhase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / rate;
            float u = duration > 0 ? t / duration : 1;
            // Exponential glide sounds even across octaves.
            double freq = sweeping ? f0 * Math.Pow(f1 / f0, u) : f0;
            if (vibratoDepth != 0 && vibratoRate > 0) freq *= MathF.Pow(2f, vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoRate * t));
            double dt = freq / rate;

            double pe = phase;
            float index = mod0 + (mod1 - mod0) * u;
            if (index > 0)
            {
                // The index is in radians and the phase in cycles, hence the division: an index of
                // 2 shifts the phase by up to 0.32 cycle. Only the copy in pe is shifted, so the
                // carrier doesn't drift; it is wrapped again because the waveforms below expect 0
                // to 1.
                pe += index * Math.Sin(2 * Math.PI * modPhase) / (2 * Math.PI);
                pe -= Math.Floor(pe);
                modPhase += dt * modRatio;
                modPhase -= Math.Floor(modPhase);
            }

            float v = p.Wave switch
            {
                Waveform.Sine when harmonics != null => Partials(harmonics, harmonicSum, pe, freq, nyquist),
                Waveform.Sine => MathF.Sin((float)(pe * 2 * Math.PI)),
                Waveform.Square => (pe < 0.5 ? 1f : -1f) + Blep(pe, dt) - Blep(Frac(pe + 0.5), dt),
                Waveform.Triangle => (float)(4 * Math.Abs(pe - 0.5) - 1),
                Waveform.Saw => (float)(2 * pe - 1) - Blep(pe, dt),
                _ => NextNoise(ref noise),
            };
            phase += dt;
            phase -= Math.Floor(phase);

            // Filtering comes before the envelope, so the fades also quiet the filter's ringing.
            if (filtered) v = filter.Process(v, u);
            float level = volume * Envelope(t, duration, attack, decay, sustain, release);
            // Starts at full level and dips to 1 - depth half a cycle later: a depth of 0.6 swings
            // between 1 and 0.4.
            if (tremoloDepth > 0 && tremoloRate > 0)
                level *= 1f - tremoloDepth * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * tremoloRate * t));
            float s = v * level;
            if (target.Length == 2)
            {
                target[0][first + i] += s * panL;
                target[1][first + i] += s * panR;
            }
            else target[0][first + i] += s;
        }
    }

    static void ApplyEchoes(SoundRecipe recipe, float[][] output, int rate, bool loop)
    {
        if (recipe.Echoes is not { Count: > 0 } taps) return;
        int n = output[0].Length;
        if (n == 0) return;
        foreach (var channel in output)
        {
            // Taps read this copy while writing to channel, so echoes are not echoed again.
            var dry = (float[])channel.Clone();
            if (recipe.EchoLowPass is { } cutoff && float.IsFinite(cutoff) && cutoff > 0)
            {
                // Coefficient of a one-pole low-pass: at a rate of 22050, a cutoff of 1000 Hz
                // gives about 0.25, so y moves a quarter of the way to the input per sample.
                float a = 1f - MathF.Exp(-2 * MathF.PI * Math.Min(cutoff, rate / 2f) / rate);
                float y = 0;
                // A loop goes round twice, so its start is filtered from where its end left off.
                for (int pass = loop ? 2 : 1; pass > 0; pass--)
                    for (int i = 0; i < n; i++) { y += a * (channel[i] - y); dry[i] = y; }
            }
            int c = Array.IndexOf(output, channel);
            foreach (var tap in taps)
            {
                if (tap == null) continue;
                int delay = (int)(Seconds(tap.Delay) * rate);
                float gain = Math.Clamp(Finite(tap.Gain, 0f), 0f, 1f);
                if (output.Length == 2)
                {
                    var (l, r) = Balance(Finite(tap.Pan, 0f));
                    gain *= c == 0 ? l : r;
                }
                // A delay shorter than one sample is skipped too; it would only make the dry sound
                // louder.
                if (gain == 0 || delay <= 0) continue;
                for (int i = 0; i < n; i++)
                {
                    int j = i + delay;
                    // The remainder, not one subtraction, because a delay may exceed the loop
                    // several times. With n = 1000, i = 900 and delay = 300 the echo lands at 200.
                    if (j >= n) { if (!loop) break; j %= n; }
                    channel[j] += dry[i] * gain;
                }
            }
        }
    }

    /// <summary>
    /// One scale from the loudest sample of all channels, which preserves the stereo balance. A set
    /// Peak can raise as well as lower: a mix at 0.25 with Peak 0.5 is doubled. Without one the mix
    /// is only ever lowered, 1.4 being scaled by 0.7.
    /// </summary>
    static void FitLevel(string name, SoundRecipe recipe, float[][] output)
    {
        float peak = 0;
        foreach (var channel in output)
            foreach (var s in channel) peak = MathF.Max(peak, MathF.Abs(s));
        // Silence has nothing to scale and would divide by zero; a non-finite peak gives no usable
        // scale.
        if (peak <= 0 || !float.IsFinite(peak)) return;
        float scale = 1f;
        if (recipe.Peak is { } wanted && float.IsFinite(wanted) && wanted > 0) scale = Math.Min(wanted, Loudest) / peak;
        else if (peak > Loudest)
        {
            EngineLog.Warning($"Sound '{name}' peaks at {peak:0.##} and would clip; it is turned down to fit (lower its volumes or set a peak).");
            scale = Loudest / peak;
        }
        if (scale == 1f) return;
        foreach (var channel in output)
            for (int i = 0; i < channel.Length; i++) channel[i] *= scale;
    }

    /// <summary>A resonant state-variable filter whose cutoff glides over the part.</summary>
    struct Svf
    {
        readonly FilterType type;
        readonly float c0, c1, k, rate;
        /// <summary>
        /// ic1 and ic2 are the filter's memory from sample to sample. This is a struct, so Process
        /// must be called on the same variable throughout a note; a copy would advance on its own.
        /// </summary>
        float ic1, ic2, a1, a2, a3;
        float lastCutoff;

        public Svf(SoundFilter f, int rate)
        {
            type = f.Type;
            this.rate = rate;
            // Kept below half the rate, where the tangent in Process would run off to infinity.
            float top = rate * 0.45f;
            c0 = Math.Clamp(Finite(f.Cutoff, 2000f), 10f, top);
            c1 = Math.Clamp(Finite(f.EndCutoff ?? f.Cutoff, 2000f), 10f, top);
            k = 1f / Math.Clamp(Finite(f.Q, 0.707f), 0.5f, 20f);
            ic1 = ic2 = a1 = a2 = a3 = 0;
            // No clamped cutoff can be -1, so the first Process call computes the coefficients.
            lastCutoff = -1;
        }

        public float Process(float x, float u)
        {
            float cutoff = c0 == c1 ? c0 : c0 * MathF.Pow(c1 / c0, u);
            // The tangent is recomputed only when the cutoff moves; a filter without a glide pays
            // for it once.
            if (cutoff != lastCutoff)
            {
                lastCutoff = cutoff;
                float g = MathF.Tan(MathF.PI * cutoff / rate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return type switch
            {
                FilterType.HighPass => x - k * v1 - v2,
                FilterType.BandPass => v1,
                _ => v2,
            };
        }
    }

    /// <summary>
    /// Product of attack, decay and release. The decay reaches 1 % of its span after its time, as
    /// exp(-4.6) is about 0.01: with a sustain of 0.5 it is at 0.505. The release lies inside the
    /// duration: at 0.09 s of a 0.1 s part with 0.02 s release the factor is 0.5.
    /// </summary>
    static float Envelope(float t, float duration, float attack, float decay, float sustain, float? release)
    {
        float a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        float d = decay > 0 && t > attack ? sustain + (1 - sustain) * MathF.Exp(-4.6f * (t - attack) / decay) : 1;
        float left = duration - t;
        float r = release is { } rel
            ? (rel > 0 ? MathF.Min(1, left / rel) : 1)
            : (duration > 0 ? MathF.Max(0, left / duration) : 0);
        return a * d * r;
    }

    static float Partials(float[] amplitudes, float sum, double phase, double freq, float nyquist)
    {
        float v = 0;
        for (int k = 0; k < amplitudes.Length; k++)
        {
            if (freq * (k + 1) >= nyquist) break;   // above what the rate can carry it would fold back as a whine
            v += Finite(amplitudes[k], 0f) * MathF.Sin((float)(Frac(phase * (k + 1)) * 2 * Math.PI));
        }
        // Divided by the sum of all entries, dropped ones included, so the remaining partials
        // don't grow louder as a sweep pushes others past the limit.
        return v / sum;
    }

    // Smooths a waveform's jump over one sample either side, which keeps its harmonics from folding back.
    static float Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        // Just after the wrap this is near -1 and just before it near +1, so a square's or saw's
        // step meets in the middle at 0 instead of jumping.
        if (t < dt) { t /= dt; return (float)(t + t - t * t - 1); }
        if (t > 1 - dt) { t = (t - 1) / dt; return (float)(t * t + t + t + 1); }
        return 0;
    }

    /// <summary>
    /// The centre leaves both sides at full gain and panning only lowers the far side: 0.25 gives
    /// left 0.75, right 1.
    /// </summary>
    static (float Left, float Right) Balance(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (pan > 0 ? 1 - pan : 1, pan < 0 ? 1 + pan : 1);
    }

    /// <summary>
    /// Nearest frequency with a whole number of cycles, at least one, in the given time, which must
    /// be above 0: 440.3 Hz over 2 s is 880.6 cycles, rounded to 881, so 440.5 Hz.
    /// </summary>
    static float WholeCycles(float frequency, float seconds) => Math.Max(1f, MathF.Round(frequency * seconds)) / seconds;

    static double Frac(double x) => x - Math.Floor(x);

    static float Seconds(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPartSeconds) : 0f;

    static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    static uint NoiseSeed(int seed, int part, float start)
    {
        // Each part (and each repeat of it) draws its own noise, so editing one part leaves the others as they were.
        uint s = (uint)seed * 0x9E3779B1u ^ (uint)(part + 1) * 0x85EBCA6Bu ^ (uint)(start * 10007f) * 0xC2B2AE35u;
        // The generator would stay at zero forever if seeded with zero, so the lowest bit is set.
        // Notes of one part with the same start get the same seed and thus identical noise.
        return s | 1u;
    }

    /// <summary>
    /// Xorshift step scaled to -1 to 1; the caller's state advances through the ref.
    /// </summary>
    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    static float[][] NewBuffer(int channels, int length)
    {
        var b = new float[channels][];
        for (int c = 0; c < channels; c++) b[c] = new float[Math.Max(0, length)];
        return b;
    }

    static float[] Interleave(float[][] channels)
    {
        // Mono returns the mixing buffer itself, not a copy; stereo becomes left, right, left,
        // right.
        if (channels.Length == 1) return channels[0];
        int n = channels[0].Length;
        var o = new float[n * channels.Length];
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels.Length; c++) o[i * channels.Length + c] = channels[c][i];
        return o;
    }

    static SoundRecipe Recipe(int sampleRate, SoundPart part) => new() { SampleRate = sampleRate, Parts = { part } };
}
