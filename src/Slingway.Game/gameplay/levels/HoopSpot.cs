using Slingway.Engine;

namespace Slingway.Game.Gameplay;

/// <summary>Where the level's one finish hoop stands while the chunk this marker belongs to is current.</summary>
public sealed class HoopSpot : Component
{
}
