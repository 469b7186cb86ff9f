namespace Slingway.Engine.Raylib.Tests.Audio;

/// <summary>The audio device and the engine log are process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibAudioCollection
{
    public const string Name = "Raylib audio device";
}
