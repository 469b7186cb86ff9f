namespace Slingway.Engine.Audio;

/// <summary>A generated sound as authored in content/Sounds/&lt;name&gt;.json: parts mixed together.</summary>
public sealed class SoundRecipe
{
    public int SampleRate { get; set; } = 22050;
    /// <summary>Seed of the noise parts, so a sound is the same on every run.</summary>
    public int Seed { get; set; } = 1;
    public List<SoundPart> Parts { get; set; } = new();
}
