using Slingway.Engine;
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
public abstract class ElementReachTests(string element, int world, int chunk) : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose()
    {
        scope.Dispose();
        GC.SuppressFinalize(this);
    }

    public sealed class BonusHoop() : ElementReachTests("bonus hoop", 0, 2);

    public sealed class Magnet() : ElementReachTests("magnet", 1, 2);

    public sealed class CoinCluster() : ElementReachTests("coin cluster", 1, 3);

    public sealed class SignalLamp() : ElementReachTests("signal lamp", 2, 0);

    [Fact]
    public void SomeShotOfTheGrid_MeetsThePlacedElement()
    {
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
        foreach (float angle in LevelChecker.Angles)
        {
            for (float f = LevelChecker.MinFraction; f <= 1.0001f; f += LevelChecker.FractionStep)
            {
                var result = LevelShooter.Shoot(session, angle, MathF.Min(f, 1f));
                if (met())
                {
                    meetings++;
                    if (result == ShotResult.Won) wonMeetings++;
                }
                session.Restart();
            }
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
