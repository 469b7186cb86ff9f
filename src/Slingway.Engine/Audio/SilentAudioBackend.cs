namespace Slingway.Engine.Audio;

/// <summary>
/// The backend of headless runs and machines without a device: nothing is heard, but what would be heard
/// is recorded (voices, their volume, pitch and pause, the master volume), so tests can check it.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public readonly record struct VoiceState(AudioClip Clip, float Volume, float Pitch, bool Paused);

    readonly Dictionary<int, VoiceState> voices = new();
    int next;

    public bool IsAvailable => false;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Voices started so far, ever.</summary>
    public int StartCount { get; private set; }

    public int ActiveVoiceCount => voices.Count;

    public IReadOnlyDictionary<int, VoiceState> Voices => voices;

    /// <summary>Voices that are playing, not paused, at a volume above zero, under a master volume above zero.</summary>
    public int AudibleVoiceCount
    {
        get
        {
            if (MasterVolume <= 0) return 0;
            int n = 0;
            foreach (var v in voices.Values) if (!v.Paused && v.Volume > 0) n++;
            return n;
        }
    }

    public int StartVoice(AudioClip clip, float volume, float pitch)
    {
        voices[++next] = new VoiceState(clip, volume, pitch, false);
        StartCount++;
        return next;
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public void PauseVoice(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = true };
    }

    public void ResumeVoice(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = false };
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume };
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Pitch = pitch };
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Release(AudioClip clip) { }

    public void Dispose() => voices.Clear();
}
