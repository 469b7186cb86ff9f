using System.Text.Json.Nodes;
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Elements;
using Slingway.Game.Gameplay.Roads;

namespace Slingway.Game.Tests.Gameplay.Levels;

/// <summary>
/// The elements placed on a chunk's line are met by real shots: somewhere in the level checker's drag grid a run
/// goes through the bonus hoop, into the magnet's field, through the coin cluster, past the lamp's sensor.
/// Each placement is a class of its own, so the long grid runs go in parallel.
/// </summary>
public abstract class ElementReachTests(string element, string piece) : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose()
    {
        scope.Dispose();
        GC.SuppressFinalize(this);
    }

    public sealed class BonusHoop() : ElementReachTests("bonus hoop", "BonusRamp");

    public sealed class Magnet() : ElementReachTests("magnet", "Magnet");

    public sealed class CoinCluster() : ElementReachTests("coin cluster", "CoinCluster");

    public sealed class SignalLamp() : ElementReachTests("signal lamp", "SignalLamp");

    /// <summary>The first chunk of the game that places a piece named <paramref name="name"/>.</summary>
    private static (int World, int Chunk) FirstChunkWith(string name)
    {
        var content = ContentLocator.Find();
        var worlds = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Configs", "Worlds", "WorldsConfigs.json")))!["worlds"]!.AsArray();
        for (int w = 0; w < worlds.Count; w++)
        {
            if (worlds[w]!["levelsConfig"]?["config"]?["sceneName"] is not JsonValue scene) continue;
            var level = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Scenes", (string)scene! + ".json")))!["objects"]![0]!;
            var chunks = level["children"]!.AsArray().First(c => (string?)c!["name"] == "Chunks")!["children"]!.AsArray();
            for (int c = 0; c < chunks.Count; c++)
                if (chunks[c]!["children"]![0]!["children"]!.AsArray().Any(p => (string?)p!["name"] == name)) return (w, c);
        }
        throw new InvalidOperationException($"no chunk places a {name}");
    }

    [Fact]
    public void SomeShotOfTheGrid_MeetsThePlacedElement()
    {
        var (world, chunk) = FirstChunkWith(piece);
        using var session = LevelSession.Open(world, chunk);
        var content = LevelChunksController.Instance!.Chunks[chunk].content!;
        Func<bool> met = element switch
        {
            "bonus hoop" => () => content.GetComponentInChildren<BonusBasketRamp>()!.rewardPicked,
            "magnet" => Entered(content.GetComponentInChildren<BallMagnet>()!),
            "coin cluster" => () => content.GetComponentInChildren<CollectableHub>()!.triggered,
            "signal lamp" => () => content.Transform.Find("SignalLamp/Lamp/Lit")!.GameObject.ActiveSelf,
            _ => throw new ArgumentException(element),
        };

        int meetings = 0, wonMeetings = 0;
        foreach (var (angle, fraction) in LevelChecker.Drags)
        {
            var result = LevelShooter.Shoot(session, angle, fraction);
            if (met())
            {
                meetings++;
                if (result == ShotResult.Won) wonMeetings++;
            }
            session.Restart();
        }
        Assert.True(meetings > 0, $"no shot meets the {element}");
        // What sits on the way to the hoop must not be met only by shots that then miss.
        if (element is "bonus hoop" or "magnet") Assert.True(wonMeetings > 0, $"no winning shot meets the {element}");
    }

    private static Func<bool> Entered(BallTrigger trigger)
    {
        bool entered = false;
        trigger.triggerEnter += _ => entered = true;
        return () =>
        {
            bool was = entered;
            entered = false;
            return was;
        };
    }
}
