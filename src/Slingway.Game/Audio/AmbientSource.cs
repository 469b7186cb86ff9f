using Slingway.Engine;
using Slingway.Engine.Audio;

namespace Slingway.Game.Audio;

/// <summary>A named ambient loop under the sounds controller, played by its one player; one track plays at a time.</summary>
public sealed class AmbientSource : Component
{
    /// <summary>Resource path of the clip; empty means "Sounds/" and the object's name.</summary>
    public string clip = "";
    public float volume = 1f;

    private SoundSourceItem? player;
    private AudioClip? audioClip;
    private bool clipLoaded;

    public bool ClipLoaded => clipLoaded;

    public string ClipPath => string.IsNullOrEmpty(clip) ? "Sounds/" + Name : clip;

    public SoundSourceItem Player => player ??= AmbientPlayer.Create(this, "Player");

    public AudioClip? Clip
    {
        get
        {
            if (!clipLoaded)
            {
                clipLoaded = true;
                audioClip = Engine.Resources.Load<AudioClip>(ClipPath);
            }
            return audioClip;
        }
        set
        {
            clipLoaded = true;
            audioClip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (Player.IsInUse && !Player.IsFading) Player.Volume = volume;
        }
    }

    public void Play(float fadeDuration = 0f)
    {
        if (Clip is not { } c) return;
        Player.Loop = true;
        Player.Play(c, volume, fadeDuration);
    }

    public void Stop(float fadeDuration = 0f) => player?.Stop(fadeDuration);

    public void Pause() => player?.Pause();

    public void UnPause() => player?.UnPause();
}
