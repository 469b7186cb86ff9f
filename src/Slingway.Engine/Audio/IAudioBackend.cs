namespace Slingway.Engine.Audio;

/// <summary>
/// The output device under the audio system. The system keeps time and decides when voices end; a
/// backend only makes them heard. Voice handles are the backend's own; -1 means it could not start one.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing can be heard (no device); the game then runs silent.</summary>
    bool IsAvailable { get; }

    int StartVoice(AudioClip clip, float volume, float pitch);
    void StopVoice(int voice);
    void PauseVoice(int voice);
    void ResumeVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    void SetVoicePitch(int voice, float pitch);

    /// <summary>Volume over everything, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Frees what the backend holds for a clip.</summary>
    void Release(AudioClip clip);
}
