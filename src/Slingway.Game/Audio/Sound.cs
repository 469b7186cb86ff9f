using Slingway.Engine;

namespace Slingway.Game.Audio;

/// <summary>Plays, stops or pauses one named sound, for content that wires it to an event.</summary>
public class Sound : Component
{
    public string name = "";

    public void Play() => GameSounds.Play(name);

    public void Stop() => GameSounds.Stop(name);

    public void Pause() => Registry.Get<ISoundPlayer>()?.Pause(name);
}
