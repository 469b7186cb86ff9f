namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// A person learning one chunk: the first throw points at the hoop with a remembered pull, every miss corrects the
/// aim by what it showed (too far left, too short...), and the hand steadies with each throw. The corrections follow
/// a guess of how aim and pull move the car that each throw refines, so a chunk where more pull lands shorter (a
/// ramp, a bank) is learned too. A throw much worse than the best one so far sends the player back to the best.
/// </summary>
public sealed class AimLearner
{
    private const float MaxAngleStep = 5f, MaxPercentStep = 20f;

    private readonly PlayerModel model;
    private readonly Random random;
    private float hoopDistance;
    // The guess of how the miss moves with the drag: rows (lateral, long), columns (angle, pull percent).
    private float j00, j01, j10, j11;
    private Drag aim;
    private Drag? lastThrown;
    private ThrowFeedback lastFeedback;
    private Drag bestThrown;
    private ThrowFeedback bestFeedback;
    private float bestMiss = float.MaxValue;

    public AimLearner(PlayerModel model, Random random)
    {
        this.model = model;
        this.random = random;
    }

    /// <summary>Throws made at the current chunk.</summary>
    public int Throws { get; private set; }

    /// <summary>Where the next throw is aimed, before the hand's spread.</summary>
    public Drag Aim => aim;

    /// <summary>A new chunk: the hoop's direction from the slingshot and its distance; the pull the player starts with.</summary>
    public void BeginChunk(float hoopYawDegrees, float distance, float firstFraction)
    {
        hoopDistance = MathF.Max(1f, distance);
        aim = new Drag(hoopYawDegrees, firstFraction).Clamped();
        ResetGuess();
        lastThrown = null;
        bestMiss = float.MaxValue;
        Throws = 0;
    }

    /// <summary>The next drag: the aim plus the hand's spread, which narrows with practice.</summary>
    public Drag NextDrag()
    {
        float steadiness = MathF.Max(model.SteadiestNoise, 1f / MathF.Sqrt(1f + Throws));
        return new Drag(aim.Angle + Gaussian() * model.AngleNoise * steadiness,
            aim.Fraction + Gaussian() * model.FractionNoise * steadiness).Clamped();
    }

    /// <summary>The player saw a throw miss; the next aim corrects for it.</summary>
    public void Observe(Drag thrown, ThrowFeedback feedback)
    {
        Throws++;
        float miss = feedback.Miss(hoopDistance);
        if (lastThrown is { } before) Refine(before, lastFeedback, thrown, feedback);
        if (miss < bestMiss) { bestMiss = miss; bestThrown = thrown; bestFeedback = feedback; }
        var from = thrown;
        var seen = feedback;
        if (miss > 2f * bestMiss + 1f)
        {
            // That went badly: start again from the closest throw, with a fresh idea of the slope.
            from = bestThrown;
            seen = bestFeedback;
            ResetGuess();
        }
        lastThrown = from;
        lastFeedback = seen;
        aim = Correct(from, seen);
    }

    /// <summary>Someone showed the player a drag that wins; the next throws aim there.</summary>
    public void Show(Drag winning) => aim = winning.Clamped();

    private Drag Correct(Drag from, ThrowFeedback seen)
    {
        float det = j00 * j11 - j01 * j10;
        if (MathF.Abs(det) < 1e-6f) { ResetGuess(); det = j00 * j11; }
        // Solve guess × step = −miss.
        float da = -(j11 * seen.LateralDegrees - j01 * seen.LongError) / det;
        float dp = -(-j10 * seen.LateralDegrees + j00 * seen.LongError) / det;
        da = Math.Clamp(da * model.Correction, -MaxAngleStep, MaxAngleStep);
        dp = Math.Clamp(dp * model.Correction, -MaxPercentStep, MaxPercentStep);
        return new Drag(from.Angle + da, from.Fraction + dp / 100f).Clamped();
    }

    // Broyden's update: the guess is changed just enough to explain what the last two throws showed.
    private void Refine(Drag a, ThrowFeedback ra, Drag b, ThrowFeedback rb)
    {
        float dx0 = b.Angle - a.Angle, dx1 = (b.Fraction - a.Fraction) * 100f;
        float norm = dx0 * dx0 + dx1 * dx1;
        if (norm < 0.25f) return;
        float dr0 = rb.LateralDegrees - ra.LateralDegrees, dr1 = rb.LongError - ra.LongError;
        float e0 = dr0 - (j00 * dx0 + j01 * dx1);
        float e1 = dr1 - (j10 * dx0 + j11 * dx1);
        j00 += e0 * dx0 / norm; j01 += e0 * dx1 / norm;
        j10 += e1 * dx0 / norm; j11 += e1 * dx1 / norm;
    }

    // A person's first idea: the car goes where it is aimed, and a harder pull carries it further.
    private void ResetGuess()
    {
        j00 = 1f; j01 = 0f;
        j10 = 0f; j11 = 1.6f * hoopDistance / 100f;
    }

    private float Gaussian()
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
