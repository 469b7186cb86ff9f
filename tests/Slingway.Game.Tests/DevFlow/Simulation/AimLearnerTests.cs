using Slingway.Game.DevFlow.Simulation;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>
/// The simulated player on made-up chunks whose miss follows the drag in known ways: it must find the hoop in a
/// person's number of throws, also where more pull lands shorter, and it must not be thrown off by a wild throw.
/// </summary>
public sealed class AimLearnerTests
{
    // A chunk: the miss (lateral degrees, long error in metres) a drag gives, and how close counts as a win.
    private sealed record Chunk(string Name, float HoopYaw, float Distance, Func<Drag, ThrowFeedback> Miss, float WinLateral = 1.2f, float WinLong = 1.5f);

    private static readonly Chunk[] Chunks =
    [
        // Straight ahead at 30 m: range grows with the square of the pull, the car goes where it is aimed.
        new("plain", 0f, 30f, d => new ThrowFeedback(d.Angle - 0f, 30f * (d.Fraction * d.Fraction / 0.49f) - 30f)),
        // The hoop 8° to the left, and the car drifts 2° right of the aim.
        new("off the line", 8f, 40f, d => new ThrowFeedback(d.Angle - 2f - 8f, 40f * (d.Fraction * d.Fraction / 0.64f) - 40f)),
        // A ramp: the harder the pull, the steeper the car leaves it and the shorter it lands.
        new("ramp", 0f, 25f, d => new ThrowFeedback(d.Angle + 3f, 25f * (1.2f - d.Fraction) / 0.5f - 25f)),
        // Aim and pull mixed: a harder pull also pushes the car left.
        new("crosswind", -4f, 35f, d => new ThrowFeedback(d.Angle + 4f + (d.Fraction - 0.6f) * 10f, 35f * (d.Fraction / 0.6f) - 35f)),
    ];

    private static (double Mean, int Worst) Play(Chunk chunk, int players, PlayerModel? model = null, int giveUp = 60)
    {
        model ??= PlayerModel.Default;
        int total = 0, worst = 0;
        for (int seed = 1; seed <= players; seed++)
        {
            var learner = new AimLearner(model, new Random(seed));
            learner.BeginChunk(chunk.HoopYaw, chunk.Distance, 0.8f);
            int throws = 0;
            while (true)
            {
                var drag = learner.NextDrag();
                throws++;
                var seen = chunk.Miss(drag);
                if (MathF.Abs(seen.LateralDegrees) < chunk.WinLateral && MathF.Abs(seen.LongError) < chunk.WinLong) break;
                Assert.True(throws < giveUp, $"{chunk.Name}: seed {seed} never found the hoop (last aim {learner.Aim})");
                learner.Observe(drag, seen);
            }
            total += throws;
            worst = Math.Max(worst, throws);
        }
        return ((double)total / players, worst);
    }

    [Fact]
    public void OnEveryKindOfChunk_ThePlayerFindsTheHoopInAPersonsNumberOfThrows()
    {
        foreach (var chunk in Chunks)
        {
            var (mean, worst) = Play(chunk, 50);
            Assert.True(mean is > 1.5 and < 6, $"{chunk.Name}: {mean:0.0} throws on average");
            Assert.True(worst < 20, $"{chunk.Name}: one player needed {worst} throws");
        }
    }

    [Fact]
    public void AHandThatDoesNotSteady_NeedsMoreThrows()
    {
        // Practice is part of the model: without it the same chunk takes longer.
        var shaky = PlayerModel.Default with { SteadiestNoise = 1f, AngleNoise = 2f, FractionNoise = 0.08f };
        var steady = PlayerModel.Default with { AngleNoise = 2f, FractionNoise = 0.08f };
        Assert.True(Play(Chunks[0], 80, shaky, giveUp: 500).Mean > Play(Chunks[0], 80, steady, giveUp: 500).Mean);
    }

    [Fact]
    public void AWildThrow_SendsThePlayerBackToTheClosestOne()
    {
        var learner = new AimLearner(PlayerModel.Default, new Random(1));
        learner.BeginChunk(0f, 30f, 0.7f);
        var close = new Drag(0.5f, 0.7f);
        learner.Observe(close, new ThrowFeedback(0.5f, -2f));
        // A slip of the hand: far to the side and far too long.
        learner.Observe(new Drag(12f, 1f), new ThrowFeedback(12f, 40f));
        Assert.InRange(learner.Aim.Angle, -1f, 1f);
        Assert.InRange(learner.Aim.Fraction, 0.68f, 0.8f);
    }

    [Fact]
    public void TheSameSeed_ThrowsTheSameDrags()
    {
        Drag[] Throws(int seed)
        {
            var learner = new AimLearner(PlayerModel.Default, new Random(seed));
            learner.BeginChunk(3f, 30f, 0.8f);
            return Enumerable.Range(0, 5).Select(_ => { var d = learner.NextDrag(); learner.Observe(d, Chunks[0].Miss(d)); return d; }).ToArray();
        }
        Assert.Equal(Throws(7), Throws(7));
        Assert.NotEqual(Throws(7), Throws(8));
    }
}
