using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Game.Core.Pools;

namespace Slingway.Game.Audio;

/// <summary>
/// One player of a named sound, handed out by its sound's pool. It stays in use while its clip plays, while it is
/// paused and while a fade runs; once its audio has ended it goes back to the pool (a looping player only after a
/// stop). Fades run on real time, so a slowed game does not slow them. The audio system keeps a clip's time whether
/// or not a device plays it, so without a sound device a player is still busy for its clip's length.
/// </summary>
public sealed class SoundSourceItem : SceneObjectPoolItem
{
    private AudioSource? audio;
    private bool inUse;
    private bool paused;

    private bool fading;
    private float fadeFrom;
    private float fadeTo;
    private float fadeDuration;
    private float fadeTime;
    private bool stopAfterFade;
    private Action? fadeCompleted;

    /// <summary>A fade was running when the player was paused; it resumes with it.</summary>
    public bool tweenWasPaused { get; private set; }

    public AudioSource Audio
    {
        get
        {
            if (audio is null)
            {
                audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
                audio.PlayOnAwake = false;
            }
            return audio;
        }
    }

    public bool Loop
    {
        get => Audio.Loop;
        set => Audio.Loop = value;
    }

    public float Volume
    {
        get => Audio.Volume;
        set => Audio.Volume = value;
    }

    /// <summary>Started and not yet ended: playing, paused or fading.</summary>
    public bool IsInUse => inUse;

    public bool IsPaused => paused;

    public bool IsFading => fading;

    public AudioClip? Clip => Audio.Clip;

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/>, faded in from the current volume when
    /// <paramref name="fadeDuration"/> is above 0. A clip that is already playing here is left alone.</summary>
    public void Play(AudioClip clip, float volume, float fadeDuration)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var a = Audio;
        if (inUse && ReferenceEquals(a.Clip, clip) && (a.IsPlaying || paused))
        {
            // Asked back while fading out to a stop (an ambient track chosen again): it stays and comes back up.
            if (stopAfterFade)
            {
                if (fadeDuration > 0f) Fade(fadeDuration, volume, null);
                else { KillFade(); a.Volume = volume; }
            }
            return;
        }
        a.Clip = clip;
        paused = false;
        tweenWasPaused = false;
        if (fadeDuration > 0f)
        {
            a.Play();
            Fade(fadeDuration, volume, null);
        }
        else
        {
            KillFade();
            a.Volume = volume;
            a.Play();
        }
        inUse = a.IsPlaying;
    }

    /// <summary>Stops at once, or fades to silence first when <paramref name="fadeDuration"/> is above 0.</summary>
    public void Stop(float fadeDuration)
    {
        if (!inUse) return;
        if (fadeDuration > 0f && !paused)
        {
            Fade(fadeDuration, 0f, null);
            stopAfterFade = true;
            return;
        }
        KillFade();
        Audio.Stop();
        paused = false;
    }

    public void Pause()
    {
        if (!inUse || paused) return;
        paused = true;
        tweenWasPaused = fading;
        Audio.Pause();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        tweenWasPaused = false;
        Audio.UnPause();
    }

    /// <summary>Moves the volume from where it is to <paramref name="volume"/> over <paramref name="duration"/> real seconds.</summary>
    public void Fade(float duration, float volume, Action? onCompleted)
    {
        fadeFrom = Audio.Volume;
        fadeTo = Math.Clamp(volume, 0f, 1f);
        fadeDuration = Math.Max(duration, 0f);
        fadeTime = 0f;
        fadeCompleted = onCompleted;
        stopAfterFade = false;
        fading = true;
        if (fadeDuration == 0f) StepFade(0f);
    }

    protected override void Update()
    {
        if (!inUse || paused) return;
        if (fading) StepFade(Engine.Time.UnscaledDeltaTime);
        if (!Audio.IsPlaying) End();
    }

    protected override void OnDisable()
    {
        // Taken back or switched off: whatever was playing has ended.
        KillFade();
        inUse = false;
        paused = false;
    }

    protected override void OnDestroy() => KillFade();

    private void StepFade(float dt)
    {
        fadeTime += dt;
        float t = fadeDuration > 0f ? Math.Min(fadeTime / fadeDuration, 1f) : 1f;
        Audio.Volume = fadeFrom + (fadeTo - fadeFrom) * t;
        if (t < 1f) return;
        fading = false;
        var completed = fadeCompleted;
        fadeCompleted = null;
        if (stopAfterFade)
        {
            stopAfterFade = false;
            Audio.Stop();
        }
        completed?.Invoke();
    }

    private void KillFade()
    {
        fading = false;
        stopAfterFade = false;
        fadeCompleted = null;
    }

    private void End()
    {
        inUse = false;
        // The next start fades in from silence, not from where this one ended.
        Audio.Volume = 0f;
        ReturnObjectToPool();
    }
}
