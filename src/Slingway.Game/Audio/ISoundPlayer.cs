using System.Numerics;

namespace Slingway.Game.Audio;

/// <summary>
/// Plays the game's named sounds. The sounds controller registers itself as the player; tests register a
/// <see cref="RecordingSoundPlayer"/> to hear which names the game asks for.
/// </summary>
public interface ISoundPlayer
{
    void Play(string name, float fadeDuration = 0f, float volume = 1f, Vector3 position = default);
    void Stop(string name, float fadeDuration = 0f);
    void Pause(string name);
    void UnPause(string name);

    /// <summary>Plays one sound of a named group, chosen at random.</summary>
    void PlayRandom(string groupName, float fadeDuration = 0f, float volume = 1f, Vector3 position = default);

    /// <summary>Sets the running players of a sound to a share of its authored volume (a stretch that grows louder).</summary>
    void SetVolume(string name, float volume);
}
