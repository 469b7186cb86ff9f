using Slingway.Game.Core.Data;

namespace Slingway.Game.Progression;

/// <summary>The stored index of the current chunk of each world, under its data name + "LevelChunksController".</summary>
public static class ChunkProgress
{
    public const string KeySuffix = "LevelChunksController";

    public static UserDataInt GetDataContainer(WorldConfig world) => new(world.DataName + KeySuffix, 0);

    public static int GetChunkForWorld(WorldConfig world) => GetDataContainer(world).Value;

    public static void ClearData(WorldConfig world) => GetDataContainer(world).Clear();
}
