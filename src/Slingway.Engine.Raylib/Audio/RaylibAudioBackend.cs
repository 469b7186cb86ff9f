using Raylib_cs;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Slingway.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through raylib's audio device. Each clip is loaded once as a sound; every voice is an alias
/// of it with its own volume, pitch and play state, so one clip can overlap itself. Aliases are kept and
/// reused once their voice stops. Without an output device it says so once and stays silent; the audio
/// system above keeps timing sounds either way.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipSound
    {
        public Sound Base;
        public bool Valid;
        public readonly Stack<Sound> Idle = new();
        public readonly List<Sound> All = new();
    }

    struct Slot
    {
        public bool InUse;
        public Sound Sound;
        public ClipSound Owner;
    }

    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Slot> slots = new();
    readonly Stack<int> freeSlots = new();
    readonly bool ownsDevice;
    bool disposed;

    /// <summary>Opens the default output device unless one is open already.</summary>
    public RaylibAudioBackend()
    {
        if (!IsAudioDeviceReady())
        {
            QuietDeviceOpen.Run(InitAudioDevice);
            ownsDevice = true;
        }
        IsAvailable = IsAudioDeviceReady();
        if (!IsAvailable && Once.First("Audio: no output device"))
            EngineLog.Warning("Audio: no sound output device could be opened; the game runs without sound.");
    }

    public bool IsAvailable { get; }

    /// <summary>Whether a sound output device can be opened here: one is open, or opens (quietly) and is closed again.</summary>
    public static bool CanOpenDevice()
    {
        if (IsAudioDeviceReady()) return true;
        QuietDeviceOpen.Run(InitAudioDevice);
        bool ready = IsAudioDeviceReady();
        if (ready) CloseAudioDevice();
        return ready;
    }

    /// <summary>Whether the device is playing a voice right now (for checks; the audio system keeps its own time).</summary>
    public bool IsVoicePlaying(int voice) => Valid(voice) && IsSoundPlaying(slots[voice].Sound);

    public int StartVoice(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || disposed) return -1;
        var owner = Prepare(clip);
        if (!owner.Valid) return -1;

        var sound = owner.Idle.Count > 0 ? owner.Idle.Pop() : NewAlias(owner);
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);

        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : AddSlot();
        slots[slot] = new Slot { InUse = true, Sound = sound, Owner = owner };
        return slot;
    }

    public void StopVoice(int voice)
    {
        if (!Valid(voice)) return;
        var s = slots[voice];
        StopSound(s.Sound);
        s.Owner.Idle.Push(s.Sound);
        slots[voice] = default;
        freeSlots.Push(voice);
    }

    public void PauseVoice(int voice)
    {
        if (Valid(voice)) PauseSound(slots[voice].Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (Valid(voice)) ResumeSound(slots[voice].Sound);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Valid(voice)) SetSoundVolume(slots[voice].Sound, volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (Valid(voice)) SetSoundPitch(slots[voice].Sound, pitch);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable && !disposed) Raylib_cs.Raylib.SetMasterVolume(volume);
    }

    public void Release(AudioClip clip)
    {
        if (!clips.Remove(clip, out var owner)) return;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!slots[i].InUse || slots[i].Owner != owner) continue;
            StopSound(slots[i].Sound);
            slots[i] = default;
            freeSlots.Push(i);
        }
        Unload(owner);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var owner in clips.Values) Unload(owner);
        clips.Clear();
        slots.Clear();
        freeSlots.Clear();
        if (ownsDevice && IsAudioDeviceReady()) CloseAudioDevice();
    }

    ClipSound Prepare(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var owner)) return owner;
        owner = new ClipSound();
        owner.Base = Load(clip);
        owner.Valid = IsSoundValid(owner.Base) && owner.Base.FrameCount > 0;
        if (!owner.Valid) EngineLog.Warning($"Audio: '{clip.Name}' could not be prepared for playback and stays silent.");
        clips[clip] = owner;
        return owner;
    }

    static Sound Load(AudioClip clip)
    {
        if (clip.HasSamples)
        {
            if (clip.SampleFrames == 0) return default;
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleFrames,   // frames per channel, despite the name
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,   // float samples
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                return LoadSoundFromWave(wave);   // copies and converts to the device's format
            }
        }
        var encoded = LoadWaveFromMemory(clip.EncodedFormat!, clip.EncodedData!);
        if (!IsWaveValid(encoded)) return default;
        var sound = LoadSoundFromWave(encoded);
        UnloadWave(encoded);
        return sound;
    }

    static Sound NewAlias(ClipSound owner)
    {
        var alias = LoadSoundAlias(owner.Base);
        owner.All.Add(alias);
        return alias;
    }

    static void Unload(ClipSound owner)
    {
        foreach (var alias in owner.All)
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
        owner.All.Clear();
        owner.Idle.Clear();
        if (owner.Valid) UnloadSound(owner.Base);
        owner.Valid = false;
    }

    int AddSlot()
    {
        slots.Add(default);
        return slots.Count - 1;
    }

    bool Valid(int voice) => !disposed && (uint)voice < (uint)slots.Count && slots[voice].InUse;
}
