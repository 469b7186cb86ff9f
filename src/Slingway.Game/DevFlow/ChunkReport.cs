namespace Slingway.Game.DevFlow;

/// <summary>
/// What the checker found for one chunk: the shots tried and which of them won. <see cref="Won"/> holds one flag per
/// drag of <see cref="LevelChecker.Drags"/>, in that order.
/// </summary>
public sealed record ChunkReport(int World, string Scene, int Chunk, int Shots, int Wins, float BestAngle, float BestFraction,
    double SimulatedSeconds = 0)
{
    /// <summary>The upgrades the shots were played with.</summary>
    public PlayerUpgrades Upgrades { get; init; }

    public IReadOnlyList<bool> Won { get; init; } = [];

    public float WinShare => Shots == 0 ? 0f : (float)Wins / Shots;
    public bool Winnable => Wins > 0;

    /// <summary>Whether the drag straight back at full length wins.</summary>
    public bool StraightFullWins => WonAt(0f, 1f);

    public (float Min, float Max) AngleRange => Range(d => d.Angle);
    public (float Min, float Max) FractionRange => Range(d => d.Fraction);

    public bool WonAt(float angle, float fraction)
    {
        var drags = LevelChecker.Drags;
        for (int i = 0; i < Won.Count && i < drags.Count; i++)
            if (Won[i] && MathF.Abs(drags[i].Angle - angle) < 0.01f && MathF.Abs(drags[i].Fraction - fraction) < 0.001f) return true;
        return false;
    }

    private (float, float) Range(Func<(float Angle, float Fraction), float> pick)
    {
        var drags = LevelChecker.Drags;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < Won.Count && i < drags.Count; i++)
        {
            if (!Won[i]) continue;
            float v = pick(drags[i]);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return Winnable ? (min, max) : (0f, 0f);
    }

    // The flags are compared by value, so two runs of the same content compare equal.
    public bool Equals(ChunkReport? other) =>
        other is not null && World == other.World && Scene == other.Scene && Chunk == other.Chunk && Shots == other.Shots &&
        Wins == other.Wins && BestAngle.Equals(other.BestAngle) && BestFraction.Equals(other.BestFraction) &&
        Upgrades == other.Upgrades && Won.SequenceEqual(other.Won);

    public override int GetHashCode() => HashCode.Combine(World, Chunk, Shots, Wins, Upgrades);
}
