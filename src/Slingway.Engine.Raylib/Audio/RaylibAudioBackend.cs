using System.Runtime.InteropServices;
using Raylib_cs;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Slingway.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through raylib's audio device. Each clip is loaded once as a sound; every voice is an alias
/// of it with its own volume, pitch and play state, so one clip can overlap itself. Aliases are kept and
/// reused once their voice stops. A looping voice moves onto a music stream of the clip, which the device repeats
/// by itself without a gap (restarting a sound at the end of a frame would drop a few milliseconds each time
/// round); those streams are topped up in <see cref="Update"/>. Without an output device it says so once and stays
/// silent; the audio system above keeps timing sounds either way.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipSound
    {
        public Sound Base;
        public bool Valid;
        public readonly Stack<Sound> Idle = new();
        public readonly List<Sound> All = new();
        // The clip as a file in memory the streams read from; it must outlive them.
        public byte* File;
        public int FileSize;
        public string FileType = ".wav";
        public bool StreamFailed;
        public readonly Stack<Music> IdleStreams = new();
        public readonly List<Music> AllStreams = new();
    }

    struct Slot
    {
        public bool InUse;
        public Sound Sound;
        public ClipSound Owner;
        public bool Streaming;
        public Music Stream;
        public float Volume;
        public float Pitch;
        public float Pan;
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
    public bool IsVoicePlaying(int voice) =>
        Valid(voice) && (slots[voice].Streaming ? IsMusicStreamPlaying(slots[voice].Stream) : IsSoundPlaying(slots[voice].Sound));

    public int StartVoice(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || disposed) return -1;
        var owner = Prepare(clip);
        if (!owner.Valid) return -1;

        var sound = owner.Idle.Count > 0 ? owner.Idle.Pop() : NewAlias(owner);
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        SetSoundPan(sound, DevicePan(0f));   // a reused alias keeps the last voice's pan otherwise
        PlaySound(sound);

        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : AddSlot();
        slots[slot] = new Slot { InUse = true, Sound = sound, Owner = owner, Volume = volume, Pitch = pitch };
        return slot;
    }

    public bool SetVoiceLoop(int voice, bool loop)
    {
        if (!Valid(voice)) return false;
        var s = slots[voice];
        if (s.Streaming)
        {
            // Without the loop it finishes the round it is in, as a sound would.
            s.Stream.Looping = loop;
            slots[voice] = s;
            return true;
        }
        if (!loop) return false;
        if (!TakeStream(s.Owner, out var music)) return false;
        StopSound(s.Sound);
        s.Owner.Idle.Push(s.Sound);
        s.Sound = default;
        music.Looping = true;
        SetMusicVolume(music, s.Volume);
        SetMusicPitch(music, s.Pitch);
        SetMusicPan(music, DevicePan(s.Pan));
        PlayMusicStream(music);
        s.Streaming = true;
        s.Stream = music;
        slots[voice] = s;
        return true;
    }

    /// <summary>Tops up the looping voices' streams; once a frame.</summary>
    public void Update()
    {
        if (disposed) return;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].InUse && slots[i].Streaming) UpdateMusicStream(slots[i].Stream);
    }

    public void StopVoice(int voice)
    {
        if (!Valid(voice)) return;
        var s = slots[voice];
        if (s.Streaming)
        {
            StopMusicStream(s.Stream);
            s.Owner.IdleStreams.Push(s.Stream);
        }
        else
        {
            StopSound(s.Sound);
            s.Owner.Idle.Push(s.Sound);
        }
        slots[voice] = default;
        freeSlots.Push(voice);
    }

    public void PauseVoice(int voice)
    {
        if (!Valid(voice)) return;
        if (slots[voice].Streaming) PauseMusicStream(slots[voice].Stream);
        else PauseSound(slots[voice].Sound);
    }

    public void ResumeVoice(int voice)
    {
        if (!Valid(voice)) return;
        if (slots[voice].Streaming) ResumeMusicStream(slots[voice].Stream);
        else ResumeSound(slots[voice].Sound);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!Valid(voice)) return;
        var s = slots[voice];
        s.Volume = volume;
        slots[voice] = s;
        if (s.Streaming) SetMusicVolume(s.Stream, volume);
        else SetSoundVolume(s.Sound, volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!Valid(voice)) return;
        var s = slots[voice];
        s.Pitch = pitch;
        slots[voice] = s;
        if (s.Streaming) SetMusicPitch(s.Stream, pitch);
        else SetSoundPitch(s.Sound, pitch);
    }

    public void SetVoicePan(int voice, float pan)
    {
        if (!Valid(voice)) return;
        var s = slots[voice];
        s.Pan = pan;
        slots[voice] = s;
        if (s.Streaming) SetMusicPan(s.Stream, DevicePan(pan));
        else SetSoundPan(s.Sound, DevicePan(pan));
    }

    /// <summary>Whether the voice moved onto a stream that repeats by itself (for checks).</summary>
    public bool IsVoiceStreaming(int voice) => Valid(voice) && slots[voice].Streaming;

    // This raylib takes the pan as the left channel's share: 1 is full left, 0.5 the centre, 0 full right.
    internal static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);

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
            if (slots[i].Streaming) StopMusicStream(slots[i].Stream);
            else StopSound(slots[i].Sound);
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

    // A stream of the clip for a looping voice: an idle one of its own, or a new one over the clip's file in memory.
    bool TakeStream(ClipSound owner, out Music music)
    {
        if (owner.IdleStreams.Count > 0) { music = owner.IdleStreams.Pop(); return true; }
        music = default;
        if (owner.StreamFailed) return false;
        if (owner.File == null)
        {
            var clip = clips.First(c => ReferenceEquals(c.Value, owner)).Key;
            var data = clip.HasSamples ? WavCodec.Encode(clip) : clip.EncodedData!;
            owner.File = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(owner.File, data.Length));
            owner.FileSize = data.Length;
            owner.FileType = clip.HasSamples ? ".wav" : clip.EncodedFormat!;
        }
        var type = Marshal.StringToHGlobalAnsi(owner.FileType);
        try { music = LoadMusicStreamFromMemory((sbyte*)type, owner.File, owner.FileSize); }
        finally { Marshal.FreeHGlobal(type); }
        if (!IsMusicValid(music) || music.FrameCount == 0)
        {
            owner.StreamFailed = true;
            EngineLog.Warning("Audio: a looping sound could not be streamed; it is started over at each end instead.");
            music = default;
            return false;
        }
        owner.AllStreams.Add(music);
        return true;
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
        foreach (var music in owner.AllStreams)
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }
        owner.AllStreams.Clear();
        owner.IdleStreams.Clear();
        if (owner.File != null) NativeMemory.Free(owner.File);
        owner.File = null;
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
