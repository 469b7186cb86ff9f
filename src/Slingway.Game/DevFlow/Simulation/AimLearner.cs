namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// A person learning one chunk: the first throw points at the hoop with a remembered pull, every miss corrects the
/// aim by what it showed (too far left, too short...), and the hand steadies with each throw. The side is corrected
/// by how far the last turns of the aim moved the car; the pull is bracketed between a throw that went long and one
/// that fell short once there are both, so a chunk where more pull lands shorter (a ramp, a bank) is learned too.
/// A throw much worse than the best so far sends the player back to the best one's aim.
/// </summary>
public sealed class AimLearner
{
    private const float MaxAngleStep = 5f, MaxFractionStep = 0.2f;
    private const float MinSideSlope = 0.3f, MaxSideSlope = 3f;

    private readonly PlayerModel model;
    private readonly Random random;
    private readonly List<(Drag Drag, ThrowFeedback Seen)> throws = new();
    private float hoopDistance;
    private float sideSlope;
    private float pullSlope;
    private Drag aim;
    private int bestIndex = -1;

    public AimLearner(PlayerModel model, Random random)
    {
        this.model = model;
        this.random = random;
    }

    /// <summary>Throws made at the current chunk.</summary>
    public int Throws => throws.Count;

    /// <summary>Where the next throw is aimed, before the hand's spread.</summary>
    public Drag Aim => aim;

    /// <summary>A new chunk: the hoop's direction from the slingshot and its distance; the pull the player starts with.</summary>
    public void BeginChunk(float hoopYawDegrees, float distance, float firstFraction)
    {
        hoopDistance = MathF.Max(1f, distance);
        aim = new Drag(hoopYawDegrees, firstFraction).Clamped();
        throws.Clear();
        bestIndex = -1;
        // A person's first idea: the car goes where it is aimed, and a harder pull carries it further.
        sideSlope = 1f;
        pullSlope = 1.6f * hoopDistance;
    }

    /// <summary>The next drag: the aim plus the hand's spread, which narrows with practice.</summary>
    public Drag NextDrag()
    {
        float steadiness = MathF.Max(model.SteadiestNoise, 1f / MathF.Sqrt(1f + Throws));
        return new Drag(aim.Angle + Gaussian() * model.AngleNoise * steadiness,
            aim.Fraction + Gaussian() * model.FractionNoise * steadiness).Clamped();
    }

    /// <summary>The player saw a throw miss; the next aim corrects for it.</summary>
    public void Observe(Drag thrown, ThrowFeedback seen)
    {
        throws.Add((thrown, seen));
        int last = throws.Count - 1;
        if (bestIndex < 0 || Miss(last) < Miss(bestIndex)) bestIndex = last;
        aim = new Drag(NextAngle(last), NextFraction(last)).Clamped();
    }

    /// <summary>Someone showed the player a drag that wins; the next throws aim there.</summary>
    public void Show(Drag winning) => aim = winning.Clamped();

    private float Miss(int i) => throws[i].Seen.Miss(hoopDistance);

    private float NextAngle(int last)
    {
        // That went badly: aim again from the closest throw.
        int from = Miss(last) > 2f * Miss(bestIndex) + 1f ? bestIndex : last;
        if (last > 0)
        {
            var (a, b) = (throws[last - 1], throws[last]);
            float turned = b.Drag.Angle - a.Drag.Angle;
            if (MathF.Abs(turned) > 0.5f)
            {
                float slope = (b.Seen.LateralDegrees - a.Seen.LateralDegrees) / turned;
                if (slope is >= MinSideSlope and <= MaxSideSlope) sideSlope = 0.5f * (sideSlope + slope);
            }
        }
        var (drag, seen) = throws[from];
        float step = Math.Clamp(-seen.LateralDegrees / sideSlope * model.Correction, -MaxAngleStep, MaxAngleStep);
        return drag.Angle + step;
    }

    private float NextFraction(int last)
    {
        var (drag, seen) = throws[last];
        // Between the latest throw that went long and the latest that fell short, whichever pull did which.
        int longer = -1, shorter = -1;
        for (int i = last; i >= 0 && (longer < 0 || shorter < 0); i--)
        {
            if (throws[i].Seen.LongError > 0 && longer < 0) longer = i;
            else if (throws[i].Seen.LongError < 0 && shorter < 0) shorter = i;
        }
        if (longer >= 0 && shorter >= 0)
        {
            var (l, s) = (throws[longer], throws[shorter]);
            float span = l.Seen.LongError - s.Seen.LongError;
            if (MathF.Abs(l.Drag.Fraction - s.Drag.Fraction) > 0.005f && span > 1e-3f)
                return s.Drag.Fraction + (l.Drag.Fraction - s.Drag.Fraction) * (-s.Seen.LongError / span);
        }
        // All long or all short so far: follow the slope, learnt from the last two throws when they tell it.
        if (last > 0)
        {
            var a = throws[last - 1];
            float pulled = drag.Fraction - a.Drag.Fraction;
            if (MathF.Abs(pulled) > 0.02f)
            {
                float slope = (seen.LongError - a.Seen.LongError) / pulled;
                if (MathF.Abs(slope) > 0.2f * hoopDistance) pullSlope = slope;
            }
        }
        float step = Math.Clamp(-seen.LongError / pullSlope * model.Correction, -MaxFractionStep, MaxFractionStep);
        float next = drag.Fraction + step;
        // Already at the end of the drag and told to pull further: the other way it is, then.
        if ((next > 1f && drag.Fraction >= 0.98f) || (next < Drag.MinFraction && drag.Fraction <= Drag.MinFraction + 0.02f))
        {
            pullSlope = -pullSlope;
            next = drag.Fraction - step;
        }
        return next;
    }

    private float Gaussian()
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
