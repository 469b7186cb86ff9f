using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Progression;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Gameplay;

/// <summary>
/// The ordered checkpoints of a level and the stored index of the current one (per world). A second instance in
/// the scene destroys itself.
/// </summary>
public sealed class LevelChunksController : SceneSingleton<LevelChunksController>, ILevelElement
{
    private readonly List<LevelChunk> chunks = new();
    private UserDataInt? currentChunk;
    private bool collected;
    private IChunkCompletionSource? completionSource;

    /// <summary>Raised by the finish hoop (or anything else) when the current chunk is won.</summary>
    public interface IChunkCompletionSource
    {
        event Action? ChunkCompleted;
    }

    public IReadOnlyList<LevelChunk> Chunks
    {
        get { EnsureChunks(); return chunks; }
    }

    /// <summary>The stored index; not clamped (see <see cref="GetCurrentChunk"/>).</summary>
    public int CurrentChunkIndex => Data.Value;

    public static int GetChunkForWorld(WorldConfig world) => ChunkProgress.GetChunkForWorld(world);
    public static void ClearData(WorldConfig world) => ChunkProgress.ClearData(world);
    public static UserDataInt GetDataContainer(WorldConfig world) => ChunkProgress.GetDataContainer(world);

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed) return;
        EnsureChunks();
    }

    protected override void OnDestroy()
    {
        if (completionSource is not null) completionSource.ChunkCompleted -= ChunkCompleted;
        base.OnDestroy();
    }

    /// <summary>Binds chunk completion to the finish hoop of this level.</summary>
    public void ListenForCompletion(IChunkCompletionSource source)
    {
        if (completionSource is not null) completionSource.ChunkCompleted -= ChunkCompleted;
        completionSource = source;
        source.ChunkCompleted += ChunkCompleted;
    }

    /// <summary>The current chunk; a stored index outside the list is clamped and stored first.</summary>
    public LevelChunk? GetCurrentChunk()
    {
        EnsureChunks();
        if (chunks.Count == 0) return null;
        var data = Data;
        if (data.Value < 0) data.Value = 0;
        if (data.Value >= chunks.Count) data.Value = chunks.Count - 1;
        return chunks[data.Value];
    }

    public void SetupCurrentChunk() => GetCurrentChunk()?.Setup();

    public void ChunkCompleted()
    {
        int index = Data.Value;
        SlingshotCarGameEvents.CheckpointComplete();
        Data.Value = index + 1;
    }

    public void InitElement(LevelBase level) => EnsureChunks();

    public void ResetElement()
    {
        foreach (var c in Chunks) c.HideContent();
        SetupCurrentChunk();
    }

    public void StartElement() => SlingshotCarGameEvents.CheckpointStart();

    public void StopElement() { }
    public void UpdateTime(float time) { }

    private UserDataInt Data => currentChunk ??= ChunkProgress.GetDataContainer(WorldsConfigs.Instance.CurrentWorld);

    private void EnsureChunks()
    {
        if (collected) return;
        collected = true;
        GameObject.GetComponentsInChildren(chunks);
        for (int i = 0; i < chunks.Count; i++) chunks[i].NextChunk = i + 1 < chunks.Count ? chunks[i + 1] : null;
        if (chunks.Count == 0) Slingway.Engine.Diagnostics.EngineLog.Error($"Level '{GameObject.Scene.Name}' has no chunks: it cannot start");
    }
}
