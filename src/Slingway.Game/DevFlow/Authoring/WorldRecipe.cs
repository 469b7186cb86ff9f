using System.Text.Json.Nodes;

namespace Slingway.Game.DevFlow.Authoring;

/// <summary>How a world's road is drawn: its width and the markings on it.</summary>
public enum RoadMarking { CentreDashes, EdgeLines, CrossBands, None }

/// <summary>What makes a world look like itself: sky and fog, light, ground and road colours, and what grows beside the road.</summary>
public sealed record WorldLook(
    string Sky, float FogStart, float FogEnd, string Ambient, string Sun, float SunIntensity,
    string Ground, string Road, string Line, RoadMarking Marking, float RoadWidth,
    IReadOnlyList<string> Decor, int DecorPerChunk);

/// <summary>One world: its progression values, its look and its chunks in play order.</summary>
public sealed record WorldRecipe(
    string Name, string DataName, string Display, string Scene, int IncomeMultiplier, float SlingShotModifier,
    float RewardMultiplier, int PowerMeterGems, WorldLook Look, IReadOnlyList<ChunkRecipe> Chunks);

/// <summary>
/// One chunk: what stands in it, and the drag it is built around. The hoop goes where that drag's flight comes down
/// through <see cref="HoopHeight"/>, and its ring is scaled until about <see cref="TargetShare"/> of the checker's
/// drags win.
/// </summary>
public sealed record ChunkRecipe(float Angle, float Fraction, float TargetShare, IReadOnlyList<Piece> Pieces)
{
    public float HoopHeight { get; init; } = 3.2f;
    public float RingScale { get; init; } = 1f;
    /// <summary>The highest slingshot and ball levels that count here, minus one.</summary>
    public (int SlingShot, int Ball) DesiredStats { get; init; }
}

/// <summary>
/// A template placed in a chunk, in the chunk's space; <see cref="AtHoop"/> measures the position from the solved hoop
/// spot instead (a magnet over the ring, a meter behind it). <see cref="Extra"/> is merged into the placed node.
/// </summary>
public sealed record Piece(string Template, float X, float Y, float Z, float Yaw = 0f)
{
    public string? Name { get; init; }
    public bool AtHoop { get; init; }
    public float Pitch { get; init; }
    public Func<JsonObject>? Extra { get; init; }
}
