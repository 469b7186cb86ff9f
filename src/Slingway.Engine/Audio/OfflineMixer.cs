using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Audio;

/// <summary>
/// A backend that mixes what is playing into stereo float samples on request instead of sending it to a device:
/// every voice's clip at its volume, pitch (resampled, linear), pan and loop, under the master volume, holding
/// where paused. Nothing runs on its own: <see cref="Render"/> advances the voices by the samples it writes, so
/// headless runs and tests hear exactly what the frame loop asked for. The mix is not limited, so clipping shows.
/// Rendering allocates nothing; starting a voice allocates only when more voices play at once than ever before.
/// Encoded clips (OGG) are left to device decoders: they are not mixed, and say so once each.
/// </summary>
public sealed class OfflineMixer : IAudioBackend
{
    public const int Channels = 2;

    struct Voice
    {
        public bool InUse;
        public bool Paused;
        public bool Loop;
        public bool Ended;
        public AudioClip Clip;
        public double Cursor;   // source frames into the clip
        public float Volume;
        public float Pitch;
        public float Pan;
    }

    Voice[] voices = new Voice[16];
    readonly Stack<int> free = new();
    int used;
    HashSet<AudioClip>? warnedEncoded;
    bool disposed;

    public OfflineMixer(int sampleRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Frames (one sample per channel) rendered so far.</summary>
    public long FramesRendered { get; private set; }

    public bool IsAvailable => !disposed;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Voices started and not stopped, whether or not they still sound.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < used; i++) if (voices[i].InUse) n++;
            return n;
        }
    }

    /// <summary>The voice is started, not paused and not run past the end of its clip.</summary>
    public bool IsVoicePlaying(int voice) => Valid(voice) && !voices[voice].Paused && !voices[voice].Ended;

    public float GetVoicePan(int voice) => Valid(voice) ? voices[voice].Pan : 0f;

    public float GetVoiceVolume(int voice) => Valid(voice) ? voices[voice].Volume : 0f;

    public int StartVoice(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed) return -1;
        if (!clip.HasSamples)
        {
            if ((warnedEncoded ??= new(ReferenceEqualityComparer.Instance)).Add(clip))
                EngineLog.Warning($"Audio mixer: '{clip.Name}' is encoded ({clip.EncodedFormat}) and is not mixed.");
            return -1;
        }
        int slot = free.Count > 0 ? free.Pop() : NewSlot();
        voices[slot] = new Voice
        {
            InUse = true, Clip = clip, Volume = Clamp01(volume), Pitch = ClampPitch(pitch),
            Ended = clip.SampleFrames == 0,
        };
        return slot;
    }

    public void StopVoice(int voice)
    {
        if (!Valid(voice)) return;
        voices[voice] = default;
        free.Push(voice);
    }

    public void PauseVoice(int voice)
    {
        if (Valid(voice)) voices[voice].Paused = true;
    }

    public void ResumeVoice(int voice)
    {
        if (Valid(voice)) voices[voice].Paused = false;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Valid(voice)) voices[voice].Volume = Clamp01(volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (Valid(voice)) voices[voice].Pitch = ClampPitch(pitch);
    }

    public void SetVoicePan(int voice, float pan)
    {
        if (Valid(voice)) voices[voice].Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
    }

    public bool SetVoiceLoop(int voice, bool loop)
    {
        if (!Valid(voice)) return false;
        // A voice that already ran out stays over; looping from here on would start a sound nobody asked for.
        voices[voice].Loop = loop;
        return true;
    }

    public void SetMasterVolume(float volume) => MasterVolume = Clamp01(volume);

    public void Release(AudioClip clip)
    {
        for (int i = 0; i < used; i++)
            if (voices[i].InUse && ReferenceEquals(voices[i].Clip, clip)) StopVoice(i);
    }

    public void Dispose()
    {
        disposed = true;
        for (int i = 0; i < used; i++) voices[i] = default;
        free.Clear();
        used = 0;
    }

    /// <summary>Overwrites <paramref name="output"/> (interleaved left, right; an even length) with the next
    /// stretch of the mix and moves every playing voice on by it.</summary>
    public void Render(Span<float> output)
    {
        if (output.Length % Channels != 0)
            throw new ArgumentException($"{output.Length} samples are not whole stereo frames", nameof(output));
        output.Clear();
        int frames = output.Length / Channels;
        FramesRendered += frames;
        if (disposed || MasterVolume <= 0f) { AdvanceSilently(frames); return; }
        for (int i = 0; i < used; i++)
        {
            ref var v = ref voices[i];
            if (v.InUse && !v.Paused && !v.Ended) Mix(ref v, output, frames, MasterVolume);
        }
    }

    /// <summary>Renders <paramref name="seconds"/> more of the mix into a new buffer (for checks, not frames).</summary>
    public float[] Render(double seconds)
    {
        var buffer = new float[(int)Math.Round(Math.Max(0, seconds) * SampleRate) * Channels];
        Render(buffer);
        return buffer;
    }

    void Mix(ref Voice v, Span<float> output, int frames, float master)
    {
        var src = v.Clip.Samples;
        int ch = v.Clip.Channels;
        long length = v.Clip.SampleFrames;
        double step = (double)v.Clip.Frequency * v.Pitch / SampleRate;
        float gain = v.Volume * master;
        // Balance: the far ear drops, the near one keeps its level, so a centred sound is heard as authored.
        float left = gain * (v.Pan > 0 ? 1f - v.Pan : 1f);
        float right = gain * (v.Pan < 0 ? 1f + v.Pan : 1f);
        double cursor = v.Cursor;
        for (int n = 0; n < frames; n++)
        {
            if (cursor >= length)
            {
                if (!v.Loop) { v.Ended = true; break; }
                cursor %= length;
            }
            long i0 = (long)cursor;
            float frac = (float)(cursor - i0);
            long i1 = i0 + 1 < length ? i0 + 1 : v.Loop ? 0 : -1;
            float l0 = src[(int)(i0 * ch)];
            float r0 = ch > 1 ? src[(int)(i0 * ch + 1)] : l0;
            float l1 = i1 >= 0 ? src[(int)(i1 * ch)] : 0f;
            float r1 = i1 >= 0 ? (ch > 1 ? src[(int)(i1 * ch + 1)] : l1) : 0f;
            output[2 * n] += (l0 + (l1 - l0) * frac) * left;
            output[2 * n + 1] += (r0 + (r1 - r0) * frac) * right;
            cursor += step;
        }
        v.Cursor = cursor;
    }

    // Muted voices move on as they would have been heard, so unmuting picks them up where the sound has got to.
    void AdvanceSilently(int frames)
    {
        for (int i = 0; i < used; i++)
        {
            ref var v = ref voices[i];
            if (!v.InUse || v.Paused || v.Ended) continue;
            long length = v.Clip.SampleFrames;
            v.Cursor += (double)v.Clip.Frequency * v.Pitch / SampleRate * frames;
            if (v.Cursor < length) continue;
            if (v.Loop) v.Cursor %= length;
            else v.Ended = true;
        }
    }

    int NewSlot()
    {
        if (used == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        return used++;
    }

    bool Valid(int voice) => (uint)voice < (uint)used && voices[voice].InUse;

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0f, 3f);
}
