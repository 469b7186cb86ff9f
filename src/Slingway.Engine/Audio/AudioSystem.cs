using System.Numerics;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Audio;

/// <summary>
/// Plays clips as voices on a backend and keeps their time itself, on unscaled frame time multiplied by
/// pitch, so a voice ends when its clip would have ended whether or not a device is there to hear it.
/// Time stands still while the listener or the application is paused. A fixed number of voices can play
/// at once; further requests are dropped with a warning. 3D voices are placed after every late update (when
/// cameras and the listener have moved): their gain and pan follow their anchor's position relative to the
/// listener. A backend that loops a voice by itself is left to; otherwise a looping voice is started over at each end.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int DefaultMaxVoices = 64;
    const int IndexBits = 10;
    const int IndexMask = (1 << IndexBits) - 1;

    struct Voice
    {
        public AudioClip? Clip;
        public int Generation;
        public bool Active;
        public bool Paused;
        public bool Loop;
        public float Time;
        public float Pitch;
        public float Volume;
        public int Handle;
        public AudioSpatial Spatial;
        public Transform? Anchor;
        public Vector3 Position;
        // What the backend was last told, so unchanged placements cost no calls.
        public float Gain;
        public float Pan;
        public bool BackendLoops;
    }

    readonly Voice[] voices;
    bool outputPaused;
    bool warnedFull;
    bool attached;

    public AudioSystem(IAudioBackend? backend = null, int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVoices, IndexMask);
        Backend = backend ?? new SilentAudioBackend();
        voices = new Voice[maxVoices];
        Listener = new AudioListener(this);
    }

    /// <summary>Audio time advances after input and before the frame's components run.</summary>
    public override int Order => -900;

    public IAudioBackend Backend { get; }

    public AudioListener Listener { get; }

    public int MaxVoices => voices.Length;

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan()) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Requests dropped because every voice was busy.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Starts a flat voice; returns its id, or -1 when none is free.</summary>
    public int Start(AudioClip clip, float volume, float pitch, bool loop) =>
        Start(clip, volume, pitch, loop, AudioSpatial.Flat, null, default);

    /// <summary>Starts a voice placed by <paramref name="spatial"/> at <paramref name="anchor"/>'s position, or at
    /// <paramref name="position"/> without an anchor; returns its id, or -1 when none is free.</summary>
    public int Start(AudioClip clip, float volume, float pitch, bool loop, in AudioSpatial spatial, Transform? anchor, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int index = -1;
        for (int i = 0; i < voices.Length; i++)
            if (!voices[i].Active) { index = i; break; }
        if (index < 0)
        {
            DroppedCount++;
            if (!warnedFull)
            {
                warnedFull = true;
                EngineLog.Warning($"Audio: all {voices.Length} voices are busy; '{clip.Name}' was dropped (later drops are counted in DroppedCount, not logged).");
            }
            return -1;
        }
        ref var v = ref voices[index];
        v.Generation = (v.Generation + 1) & (int.MaxValue >> IndexBits);
        v.Clip = clip;
        v.Active = true;
        v.Paused = false;
        v.Loop = loop;
        v.Time = 0;
        v.Pitch = ClampPitch(pitch);
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Spatial = spatial;
        v.Anchor = anchor;
        v.Position = position;
        Place(ref v);
        StartOnBackend(ref v);
        if (outputPaused) Backend.PauseVoice(v.Handle);
        return (v.Generation << IndexBits) | index;
    }

    public bool IsActive(int id) => TryGet(id, out _);

    public bool IsPaused(int id) => TryGet(id, out int i) && voices[i].Paused;

    /// <summary>Seconds into the clip; 0 for a voice that has ended.</summary>
    public float GetTime(int id) => TryGet(id, out int i) ? voices[i].Time : 0f;

    public void Stop(int id)
    {
        if (TryGet(id, out int i)) End(ref voices[i]);
    }

    public void Pause(int id)
    {
        if (!TryGet(id, out int i) || voices[i].Paused) return;
        voices[i].Paused = true;
        if (!outputPaused) Backend.PauseVoice(voices[i].Handle);
    }

    public void Resume(int id)
    {
        if (!TryGet(id, out int i) || !voices[i].Paused) return;
        voices[i].Paused = false;
        if (!outputPaused) Backend.ResumeVoice(voices[i].Handle);
    }

    public void SetVolume(int id, float volume)
    {
        if (!TryGet(id, out int i)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (voices[i].Volume == volume) return;
        voices[i].Volume = volume;
        Backend.SetVoiceVolume(voices[i].Handle, volume * voices[i].Gain);
    }

    /// <summary>Changes how a playing voice is placed; it is heard so at once.</summary>
    public void SetSpatial(int id, in AudioSpatial spatial)
    {
        if (!TryGet(id, out int i)) return;
        voices[i].Spatial = spatial;
        Replace(ref voices[i]);
    }

    /// <summary>Places a playing voice at a transform, followed every frame; null leaves it where it is.</summary>
    public void SetAnchor(int id, Transform? anchor)
    {
        if (!TryGet(id, out int i)) return;
        if (anchor == null && voices[i].Anchor is { } old && !old.GameObject.IsDestroyed) voices[i].Position = old.Position;
        voices[i].Anchor = anchor;
        Replace(ref voices[i]);
    }

    /// <summary>Places a playing voice without an anchor at a world position.</summary>
    public void SetPosition(int id, Vector3 position)
    {
        if (!TryGet(id, out int i)) return;
        voices[i].Position = position;
        Replace(ref voices[i]);
    }

    /// <summary>The gain (0..1) and pan (-1..1) a voice is heard at; (0, 0) for a voice that has ended.</summary>
    public (float Gain, float Pan) GetPlacement(int id) => TryGet(id, out int i) ? (voices[i].Gain, voices[i].Pan) : (0f, 0f);

    public void SetPitch(int id, float pitch)
    {
        if (!TryGet(id, out int i)) return;
        pitch = ClampPitch(pitch);
        if (voices[i].Pitch == pitch) return;
        voices[i].Pitch = pitch;
        Backend.SetVoicePitch(voices[i].Handle, BackendPitch(pitch));
    }

    public void SetLoop(int id, bool loop)
    {
        if (!TryGet(id, out int i) || voices[i].Loop == loop) return;
        ref var v = ref voices[i];
        v.Loop = loop;
        if (loop) v.BackendLoops = Backend.SetVoiceLoop(v.Handle, true);
        else if (v.BackendLoops) Backend.SetVoiceLoop(v.Handle, false);   // ends with this round, as the model does
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active) End(ref voices[i]);
    }

    /// <summary>Advances every voice by <paramref name="seconds"/> of real time (the frame loop calls this).</summary>
    internal void Advance(float seconds)
    {
        if (outputPaused || !(seconds > 0)) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || v.Paused) continue;
            v.Time += seconds * v.Pitch;
            float length = v.Clip!.Length;
            if (v.Time < length) continue;
            if (v.Loop && length > 0)
            {
                v.Time %= length;
                if (v.BackendLoops) continue;
                // Start the clip over where the device is; the loop's phase is kept in the model.
                Backend.StopVoice(v.Handle);
                StartOnBackend(ref v);
            }
            else
            {
                End(ref v);
            }
        }
    }

    internal void ListenerChanged()
    {
        Backend.SetMasterVolume(Listener.Volume);
        ApplyOutputPause();
    }

    protected override void OnAdded()
    {
        attached = true;
        AudioClipLoader.Register(Engine.Resources);
        Engine.ApplicationPaused += OnApplicationPaused;
        ListenerChanged();
    }

    protected override void FrameStart()
    {
        Advance(Engine.Time.UnscaledDeltaTime);
        Backend.Update();
    }

    protected override void AfterLateUpdate() => PlaceAll();

    /// <summary>Takes the listener's pose from its target and places every 3D voice again (the frame loop
    /// calls this after the late update).</summary>
    internal void PlaceAll()
    {
        Listener.Follow(Listener.Target is null && Listener.FollowsMainCamera
            ? Engine.GetSystem<Rendering.RenderingSystem>()?.MainCamera?.Transform
            : null);
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active && v.Spatial.Blend > 0) Replace(ref v);
        }
    }

    protected override void Shutdown()
    {
        Engine.ApplicationPaused -= OnApplicationPaused;
        StopAll();
        Backend.Dispose();
    }

    void OnApplicationPaused(bool paused) => ApplyOutputPause();

    void ApplyOutputPause()
    {
        bool paused = Listener.Paused || (attached && Engine.IsPaused);
        if (paused == outputPaused) return;
        outputPaused = paused;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active || v.Paused) continue;
            if (paused) Backend.PauseVoice(v.Handle); else Backend.ResumeVoice(v.Handle);
        }
    }

    void StartOnBackend(ref Voice v)
    {
        v.Handle = Backend.StartVoice(v.Clip!, v.Volume * v.Gain, BackendPitch(v.Pitch));
        if (v.Pan != 0) Backend.SetVoicePan(v.Handle, v.Pan);
        v.BackendLoops = v.Loop && Backend.SetVoiceLoop(v.Handle, true);
    }

    void Place(ref Voice v)
    {
        if (v.Anchor is { } a)
        {
            if (a.GameObject.IsDestroyed) v.Anchor = null;   // heard where it was last
            else v.Position = a.Position;
        }
        (v.Gain, v.Pan) = v.Spatial.Hear(v.Position, Listener.Position, Listener.Right);
    }

    // Places a playing voice and tells the backend what changed.
    void Replace(ref Voice v)
    {
        float gain = v.Gain, pan = v.Pan;
        Place(ref v);
        if (v.Gain != gain) Backend.SetVoiceVolume(v.Handle, v.Volume * v.Gain);
        if (v.Pan != pan) Backend.SetVoicePan(v.Handle, v.Pan);
    }

    void End(ref Voice v)
    {
        Backend.StopVoice(v.Handle);
        v.Anchor = null;
        v.Active = false;
        v.Paused = false;
        v.Clip = null;
        v.Time = 0;
        v.Handle = -1;
    }

    bool TryGet(int id, out int index)
    {
        index = id & IndexMask;
        return id >= 0 && index < voices.Length && voices[index].Active && voices[index].Generation == id >> IndexBits;
    }

    static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0f, 3f);

    // Devices cannot play at pitch 0; the model holds such a voice still instead.
    static float BackendPitch(float pitch) => Math.Max(pitch, 0.01f);
}
