namespace Slingway.Game.DevFlow.Simulation;

/// <summary>
/// How the simulated player aims and how long a person spends around each throw. The seconds are what the frames
/// do not show: looking at the level before a drag, the results screen, a purchase, the menu and the loading page.
/// </summary>
public sealed record PlayerModel
{
    /// <summary>Seconds spent aiming before the first throw at a chunk (looking where the hoop is).</summary>
    public double FirstAimSeconds { get; init; } = 4.0;

    /// <summary>Seconds spent aiming before each later throw at the same chunk.</summary>
    public double AimSeconds { get; init; } = 2.5;

    /// <summary>Seconds on the results screen: the count-up, the dial, the collect button and the coin flight.</summary>
    public double ResultsSeconds { get; init; } = 6.0;

    /// <summary>Seconds per upgrade or car bought.</summary>
    public double PurchaseSeconds { get; init; } = 1.5;

    /// <summary>Seconds from a finished world to the next one's first aim: menu, card, loading page.</summary>
    public double WorldEntrySeconds { get; init; } = 12.0;

    /// <summary>Spread (one standard deviation) of a new chunk's first throws: degrees of aim and fraction of the drag.</summary>
    public float AngleNoise { get; init; } = 1.5f;
    public float FractionNoise { get; init; } = 0.05f;

    /// <summary>The hand steadies with practice on a chunk: the spread falls to this share of its first value.</summary>
    public float SteadiestNoise { get; init; } = 0.35f;

    /// <summary>How much of the correction a throw suggests the player applies to the next one.</summary>
    public float Correction { get; init; } = 0.8f;

    /// <summary>A new player's first pull, as a fraction of the longest drag.</summary>
    public float FirstFraction { get; init; } = 0.8f;

    /// <summary>Throws at one chunk after which the player is shown a winning drag (the simulation reports it).</summary>
    public int GiveUpThrows { get; init; } = 30;

    /// <summary>Multiplier taken at the results screen: 1 is the plain collect, no video watched.</summary>
    public float CollectMultiplier { get; init; } = 1f;

    public static PlayerModel Default { get; } = new();
}
