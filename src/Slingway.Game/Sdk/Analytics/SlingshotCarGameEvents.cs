using System.Globalization;
using Slingway.Engine;
using Slingway.Game.Progression;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>
/// The progress funnel and the run's end. The funnel covers the first play-through of the first world: once the
/// world index is not 0 or its level was completed, the funnel events are not sent (<see cref="IsOutOfBounds"/>).
/// Each call reads the stored world, level and chunk afresh.
/// </summary>
public static class SlingshotCarGameEvents
{
    private const int LevelIndex = 0; // one level configuration per world

    /// <summary>The stored progress is past the funnel: another world than the first, or its level completed.</summary>
    public static bool IsOutOfBounds
    {
        get
        {
            var p = Read();
            return p.WorldOutOfBounds || p.LevelOutOfBounds;
        }
    }

    /// <summary>"world_{0}_level_{1}_start": the level configuration was loaded.</summary>
    public static void LevelStart() => Funnel("world_{0}_level_{1}_start");

    /// <summary>"world_{0}_level_{1}_completed": the level's reward was consumed (before the level counts as completed).</summary>
    public static void LevelComplete()
    {
        var p = Read();
        if (p.LevelOutOfBounds) return;
        EventSender.Track(Name("world_{0}_level_{1}_completed", p));
    }

    /// <summary>"world_{0}_level_{1}_checkpoint_{2}_start": a chunk started.</summary>
    public static void CheckpointStart() => Funnel("world_{0}_level_{1}_checkpoint_{2}_start");

    /// <summary>"world_{0}_level_{1}_checkpoint_{2}_complete": a chunk was won (before the stored chunk moves on).</summary>
    public static void CheckpointComplete() => Funnel("world_{0}_level_{1}_checkpoint_{2}_complete");

    /// <summary>"world_{0}_level_{1}_checkpoint_{2}_upgr_video": an upgrade bought with a rewarded video.</summary>
    public static void UpgradeByAd() => Funnel("world_{0}_level_{1}_checkpoint_{2}_upgr_video");

    /// <summary>"world_{0}_level_{1}_checkpoint_{2}_upgr_currency": the reward multiplier video succeeded.</summary>
    public static void RewardMultiplierByAd() => Funnel("world_{0}_level_{1}_checkpoint_{2}_upgr_currency");

    /// <summary>"game_over" with the level's scene name, level + "_" + chunk, the distance (invariant text) and "True"/"False".</summary>
    public static void GameOver(string? chunk, float distance, bool won)
    {
        var level = Read().SceneName;
        EventSender.Track("game_over", new Dictionary<string, object?>
        {
            ["level"] = level,
            ["chunk"] = level + "_" + chunk,
            ["distance"] = distance.ToString(CultureInfo.InvariantCulture),
            ["won"] = won ? "True" : "False",
        });
    }

    private static void Funnel(string format)
    {
        var p = Read();
        if (p.WorldOutOfBounds || p.LevelOutOfBounds) return;
        EventSender.Track(Name(format, p));
    }

    private static string Name(string format, Progress p) =>
        string.Format(CultureInfo.InvariantCulture, format, p.World, LevelIndex, p.Chunk);

    private static Progress Read()
    {
        if (Registry.Get<GameEngine>() is null) return new Progress(0, 0, false, true, string.Empty);
        var worlds = WorldsConfigs.Instance;
        var world = worlds.CurrentWorld;
        var level = world.LevelsConfig?.Config;
        return new Progress(
            worlds.CurrentWorldIndex,
            ChunkProgress.GetChunkForWorld(world),
            worlds.CurrentWorldIndex != 0,
            level is null || level.CompletedCounter > 0,
            level?.SceneName ?? string.Empty);
    }

    private readonly record struct Progress(int World, int Chunk, bool WorldOutOfBounds, bool LevelOutOfBounds, string SceneName);
}
