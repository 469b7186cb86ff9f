namespace Slingway.Game.Audio;

/// <summary>How intense the ambient layers are.</summary>
public enum AmbientSoundState
{
    NONE = 0,
    IDLE = 1,
    ACTION = 2,
}
