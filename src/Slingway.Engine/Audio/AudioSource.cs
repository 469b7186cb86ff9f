using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Audio;

/// <summary>
/// Plays a clip on its object. <see cref="Play"/> restarts the clip; <see cref="PlayOneShot"/> adds an
/// overlapping voice that later <see cref="Play"/> calls leave alone. Volume, pitch and mute apply to all of the
/// source's voices, also while they play; <see cref="Pause"/>, <see cref="UnPause"/> and <see cref="Stop"/> too.
/// With <see cref="PlayOnAwake"/> the clip starts whenever the source becomes enabled; disabling stops it.
/// A source with a <see cref="SpatialBlend"/> above 0 is heard from its object's position relative to the
/// <see cref="AudioListener"/>, followed while it plays; at 0 (the default) it is a flat sound.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool loop;
    bool mute;
    AudioSpatial spatial = AudioSpatial.Flat;
    int main = -1;
    AudioSystem? system;
    readonly List<(int Voice, float Scale)> oneShots = new(4);

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            // A new clip stops the old one, as changing the tape would.
            if (main >= 0) { System?.Stop(main); main = -1; }
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Speed and pitch together: 2 plays an octave up in half the time. 0 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (System is not { } s) return;
            s.SetPitch(main, pitch);
            foreach (var (v, _) in oneShots) s.SetPitch(v, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            System?.SetLoop(main, value);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>0: flat (UI, music); 1: heard at the object's place in the world. 0 to 1.</summary>
    public float SpatialBlend
    {
        get => spatial.Blend;
        set => SetSpatial(spatial with { Blend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f) });
    }

    /// <summary>Within this distance a 3D source is heard at full volume.</summary>
    public float MinDistance
    {
        get => spatial.MinDistance;
        set => SetSpatial(spatial with { MinDistance = float.IsFinite(value) ? Math.Max(value, 0.01f) : 1f });
    }

    /// <summary>Beyond this distance a 3D source gets no quieter (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => spatial.MaxDistance;
        set => SetSpatial(spatial with { MaxDistance = float.IsNaN(value) ? 500f : Math.Max(value, 0.01f) });
    }

    public AudioRolloff RolloffMode
    {
        get => spatial.Rolloff;
        set => SetSpatial(spatial with { Rolloff = value });
    }

    /// <summary>Left -1 to right +1, for the flat part of the sound.</summary>
    public float PanStereo
    {
        get => spatial.StereoPan;
        set => SetSpatial(spatial with { StereoPan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f) });
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Resource path of the clip ("Sounds/button"), for sources authored in content files; loaded when
    /// the source is enabled without a clip.</summary>
    public string? ClipPath { get; set; }

    /// <summary>Some voice of this source is playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (System is not { } s) return false;
            if (s.IsActive(main) && !s.IsPaused(main)) return true;
            foreach (var (v, _) in oneShots)
                if (s.IsActive(v) && !s.IsPaused(v)) return true;
            return false;
        }
    }

    /// <summary>Paused with a voice to resume.</summary>
    public bool IsPaused
    {
        get
        {
            if (System is not { } s) return false;
            if (s.IsPaused(main)) return true;
            foreach (var (v, _) in oneShots) if (s.IsPaused(v)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time => System?.GetTime(main) ?? 0f;

    public void Play()
    {
        if (!CanPlay(clip, nameof(Play))) return;
        var s = System!;
        s.Stop(main);
        main = s.Start(clip!, EffectiveVolume(1f), pitch, loop, spatial, Transform, default);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot, nameof(PlayOneShot))) return;
        var s = System!;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!s.IsActive(oneShots[i].Voice)) oneShots.RemoveAt(i);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int voice = s.Start(oneShot!, EffectiveVolume(scale), pitch, loop: false, spatial, Transform, default);
        if (voice >= 0) oneShots.Add((voice, scale));
    }

    public void Pause()
    {
        if (System is not { } s) return;
        s.Pause(main);
        foreach (var (v, _) in oneShots) s.Pause(v);
    }

    public void UnPause()
    {
        if (System is not { } s) return;
        s.Resume(main);
        foreach (var (v, _) in oneShots) s.Resume(v);
    }

    public void Stop()
    {
        if (System is { } s)
        {
            s.Stop(main);
            foreach (var (v, _) in oneShots) s.Stop(v);
        }
        main = -1;
        oneShots.Clear();
    }

    protected override void OnEnable()
    {
        if (clip == null && !string.IsNullOrEmpty(ClipPath) && System != null)
            clip = Engine.Resources.Load<AudioClip>(ClipPath);
        if (PlayOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    // Kept once found, so voices can still be stopped while the object is being destroyed.
    AudioSystem? System => system ??= IsDestroyed ? null : Engine.Audio;

    bool CanPlay(AudioClip? c, string what)
    {
        if (c == null)
        {
            EngineLog.Warning($"AudioSource on '{Name}': {what} without a clip does nothing.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"AudioSource on '{Name}': cannot {what} while disabled or inactive.");
            return false;
        }
        return true;
    }

    float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    void SetSpatial(AudioSpatial value)
    {
        if (value == spatial) return;
        spatial = value;
        if (System is not { } s) return;
        s.SetSpatial(main, spatial);
        foreach (var (v, _) in oneShots) s.SetSpatial(v, spatial);
    }

    void ApplyVolume()
    {
        if (System is not { } s) return;
        s.SetVolume(main, EffectiveVolume(1f));
        foreach (var (v, scale) in oneShots) s.SetVolume(v, EffectiveVolume(scale));
    }
}
