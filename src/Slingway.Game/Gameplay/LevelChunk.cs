using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay;

/// <summary>One checkpoint: where the slingshot stands, what content is shown, and the upgrade caps while it is current.</summary>
public sealed class LevelChunk : Component, ILevelElement
{
    /// <summary>Scale of the finish hoop in this chunk.</summary>
    public float RingScale = 1f;
    /// <summary>The hoop is hidden in this chunk.</summary>
    public bool IsSpecialChunk;
    public Transform? startCamera;
    /// <summary>x: highest slingshot level − 1, y: highest ball level − 1 while this chunk is current.</summary>
    public Vector2 desiredStats = new(100, 100);
    public bool haveDesiredPower;
    public float desiredPower;
    public float cameraBallTrackSpeed = 5f;
    public float CamLookAtSpeed = 5f;
    /// <summary>A miss of the hoop ends the run.</summary>
    public bool FailOnMiss = true;
    /// <summary>The chunk's own objects, shown only while it is current.</summary>
    public GameObject? content;

    private static ChunkState State => Registry.GetOrCreate(() => new ChunkState());

    /// <summary>The chunk set up last.</summary>
    public static LevelChunk? CurrentChunk => State.Current;

    /// <summary>After a chunk became current (the distance label listens).</summary>
    public static event Action<LevelChunk>? OnLevelChunkSetup
    {
        add => State.Setup += value;
        remove => State.Setup -= value;
    }

    /// <summary>While a chunk sets up, before its content shows: the slingshot and input manager move to it.</summary>
    public static event Action<LevelChunk>? Activating
    {
        add => State.Activating += value;
        remove => State.Activating -= value;
    }

    /// <summary>A run started on the last chunk: it always ends with results, never a retry.</summary>
    public static event Action<LevelChunk>? LastChunkRunStarted
    {
        add => State.LastRun += value;
        remove => State.LastRun -= value;
    }

    public LevelChunk? NextChunk { get; internal set; }
    public bool HaveNext => NextChunk is not null;
    public bool ContentShown => content is null ? ReferenceEquals(CurrentChunk, this) : content.ActiveSelf;
    public float CameraBallTrackSpeed => cameraBallTrackSpeed;
    public bool HaveDesiredPower => haveDesiredPower;
    public float DesiredPower => desiredPower;

    /// <summary>Rounded distance to the next chunk, or −1 on the last one.</summary>
    public int DistanceToNext => NextChunk is null ? -1 : Mathf.RoundToInt(Vector3.Distance(Transform.Position, NextChunk.Transform.Position));

    /// <summary>Rounded distance from <paramref name="position"/> to the next chunk, or 0 on the last one.</summary>
    public int DistanceToNextFromPos(Vector3 position) =>
        NextChunk is null ? 0 : Mathf.RoundToInt(Vector3.Distance(position, NextChunk.Transform.Position));

    public void Setup()
    {
        var upgrades = UpgradablesConfig.Instance;
        if (upgrades.GetUpgradable(UpgradableType.SlingShot) is { } sling) sling.MaxLevel = (int)desiredStats.X + 1;
        if (upgrades.GetUpgradable(UpgradableType.Ball) is { } ball) ball.MaxLevel = (int)desiredStats.Y + 1;
        var s = State;
        s.Activating?.Invoke(this);
        content?.SetActive(true);
        s.Current = this;
        s.Setup?.Invoke(this);
    }

    public void HideContent() => content?.SetActive(false);

    public void InitElement(LevelBase level) { }
    public void ResetElement() { }

    public void StartElement()
    {
        if (ContentShown && NextChunk is null) State.LastRun?.Invoke(this);
    }

    public void StopElement() { }
    public void UpdateTime(float time) { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(State.Current, this)) State.Current = null;
    }

    private sealed class ChunkState
    {
        public LevelChunk? Current;
        public Action<LevelChunk>? Setup;
        public Action<LevelChunk>? Activating;
        public Action<LevelChunk>? LastRun;
    }
}
