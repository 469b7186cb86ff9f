namespace Slingway.Engine.Audio;

public static class AudioEngineExtensions
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's audio; a silent one is installed when the host added none.</summary>
        public AudioSystem Audio => engine.GetOrAddSystem(static () => new AudioSystem());
    }
}
