using Slingway.Engine;

namespace Slingway.Game.Gameplay.Levels;

/// <summary>Where the level's one finish hoop stands while the chunk this marker belongs to is current.</summary>
public sealed class HoopSpot : Component
{
}
