using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Gameplay.Levels;

/// <summary>
/// A level has one finish hoop, moved to each chunk as it becomes current: to the <see cref="HoopSpot"/> among the
/// chunk's descendants, scaled by the chunk's ring scale, hidden in a special chunk.
/// </summary>
public sealed class HoopPlacer : Component
{
    private readonly List<HoopSpot> spots = new();
    private GameObject? visual;

    protected override void Awake()
    {
        visual = Transform.Find("Visual")?.GameObject;
        LevelChunk.Activating += Place;
        if (LevelChunk.CurrentChunk is { IsDestroyed: false } current) Place(current);
    }

    protected override void OnDestroy() => LevelChunk.Activating -= Place;

    private void Place(LevelChunk chunk)
    {
        spots.Clear();
        chunk.GameObject.GetComponentsInChildren(spots, includeInactive: true);
        if (spots.Count == 0)
        {
            EngineLog.Warning($"Chunk '{chunk.Name}' has no HoopSpot; the hoop stays where it is");
            return;
        }
        var spot = spots[0].Transform;
        Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        float scale = chunk.RingScale > 0f && float.IsFinite(chunk.RingScale) ? chunk.RingScale : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(scale);
        visual?.SetActive(!chunk.IsSpecialChunk);
    }
}
