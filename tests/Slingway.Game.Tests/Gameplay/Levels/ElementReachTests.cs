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
/// </summary>
[Collection(RegistryCollection.Name)]
public sealed class ElementReachTests : IDisposable
{
    public void Dispose() => Registry.Reset();

    public static TheoryData<string, int, int> Placements => new()
    {
        { "bonus hoop", 0, 2 },
        { "magnet", 1, 2 },
        { "coin cluster", 1, 3 },
        { "signal lamp", 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void SomeShotOfTheGrid_MeetsThePlacedElement(string element, int world, int chunk)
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
