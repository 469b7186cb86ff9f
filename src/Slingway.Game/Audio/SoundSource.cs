using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Game.Core.Pools;

namespace Slingway.Game.Audio;

/// <summary>
/// One named sound under the sounds controller: its object's name is the sound's name, its fields the template
/// (clip, volume, loop flag). Each start takes a player from the sound's pool, so the sound can overlap itself; a
/// start within <see cref="coolDown"/> real seconds of the last one is dropped. When one of its players ends, the
/// <see cref="nextSounds"/> play, in order.
/// </summary>
public sealed class SoundSource : Component
{
    public const string PlayerName = "Player";

    /// <summary>Resource path of the clip; empty means "Sounds/" and the object's name.</summary>
    public string clip = "";
    public float volume = 1f;
    public bool loop;
    public float coolDown = 0.2f;
    public string[] nextSounds = [];
    /// <summary>0: heard flat, as UI sounds are; up to 1: heard from where it plays, relative to the listener.</summary>
    public float spatialBlend;
    /// <summary>Within this distance a placed sound is heard at full volume; farther it fades.</summary>
    public float minDistance = 1f;

    /// <summary>Real seconds since start-up of the last start; never at first.</summary>
    public float lastTimePlayed = float.NegativeInfinity;

    private readonly SceneObjectPool<SoundSourceItem> _pool = new();
    // Room for the overlaps of a busy sound, so a burst does not grow it mid-game.
    private readonly List<SoundSourceItem> released = new(16);
    private AudioClip? audioClip;
    private bool clipLoaded;
    private ISoundPlayer? owner;

    /// <summary>The players this sound started that have not ended yet.</summary>
    public IReadOnlyList<SoundSourceItem> Released => released;

    /// <summary>The clip was looked for (found or not).</summary>
    public bool ClipLoaded => clipLoaded;

    public string ClipPath => string.IsNullOrEmpty(clip) ? "Sounds/" + Name : clip;

    /// <summary>The clip, loaded on first need; null (reported once by the loader) when its file is missing.</summary>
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

    /// <summary>The template volume: players started from now on take it.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the running players (those not fading) to <paramref name="scale"/> of the template volume.</summary>
    public void SetPlayersVolume(float scale)
    {
        float v = volume * Math.Clamp(scale, 0f, 1f);
        foreach (var item in released)
            if (!item.IsFading) item.Volume = v;
    }

    /// <summary>Where follow-up sounds are played; the controller sets itself.</summary>
    internal void SetOwner(ISoundPlayer player) => owner = player;

    public void Play(float fadeDuration = 0f, float volume = 1f, Vector3 position = default)
    {
        float now = Engine.Time.RealtimeSinceStartup;
        if (now - lastTimePlayed < coolDown) return;
        if (Clip is not { } c) return;
        lastTimePlayed = now;

        var item = TakePlayer();
        if (item is null) return;
        item.Transform.Position = position;
        item.Loop = loop;
        item.Audio.SpatialBlend = spatialBlend;
        item.Audio.MinDistance = minDistance;
        item.Play(c, this.volume * volume, fadeDuration);
        if (item.IsInUse) released.Add(item);
        else _pool.AddItem(item);
    }

    public void Stop(float fadeDuration = 0f)
    {
        foreach (var item in released) item.Stop(fadeDuration);
    }

    public void Pause()
    {
        foreach (var item in released) item.Pause();
    }

    public void UnPause()
    {
        foreach (var item in released) item.UnPause();
    }

    private SoundSourceItem? TakePlayer()
    {
        if (!_pool.IsInited)
        {
            // The first player is the pool's template; later ones are copies of it.
            var first = Engine.CreateObject(PlayerName, Transform);
            first.SetActive(false);
            var audio = first.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
            audio.Volume = 0f;
            first.AddComponent<SoundSourceItem>().Enabled = false;
            _pool.Init(Transform, OnPlayerReturned);
        }
        return _pool.GetItem();
    }

    private void OnPlayerReturned(SoundSourceItem item)
    {
        if (!released.Contains(item)) return;
        if (owner is not null)
            foreach (var next in nextSounds)
                if (!string.IsNullOrEmpty(next)) owner.Play(next);
        released.Remove(item);
    }
}
