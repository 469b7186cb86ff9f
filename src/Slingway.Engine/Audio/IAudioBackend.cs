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

    /// <summary>Left -1, centre 0, right +1. A backend without stereo ignores it.</summary>
    void SetVoicePan(int voice, float pan) { }

    /// <summary>Asks the backend to repeat a voice by itself, without a seam (or, with false, to stop at the end of
    /// the round it is in). True when it does; false leaves repeating to the audio system, which starts the voice
    /// over each time its clip ends.</summary>
    bool SetVoiceLoop(int voice, bool loop) => false;

    /// <summary>Called once a frame, after the voices' time moved on: for backends that feed the device as it goes.</summary>
    void Update() { }

    /// <summary>Volume over everything, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Frees what the backend holds for a clip.</summary>
    void Release(AudioClip clip);
}
