namespace Slingway.Game.Audio.Quality;

/// <summary>The graphics quality levels; <see cref="LENGTH"/> is their count, never a level.</summary>
public enum QualityType
{
    LOW = 0,
    ULTRA = 1,
    LENGTH = 2,
}
