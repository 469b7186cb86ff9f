namespace Slingway.Game.Audio;

/// <summary>A named group of sounds of which one plays at random.</summary>
public sealed class RandomSounds
{
    public string name = "";
    public List<string> names = new();
}
