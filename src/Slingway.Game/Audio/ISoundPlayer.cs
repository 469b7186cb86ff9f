namespace Slingway.Game.Audio;

/// <summary>Plays the game's named sounds; the sounds controller registers itself as the player.</summary>
public interface ISoundPlayer
{
    void Play(string id, float volume = 1f);
    void Stop(string id);
    /// <summary>Plays one clip of a named group, chosen at random.</summary>
    void PlayRandom(string group, float volume = 1f);
}
