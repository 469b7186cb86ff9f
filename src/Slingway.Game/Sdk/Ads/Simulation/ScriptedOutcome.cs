namespace Slingway.Game.Sdk.Ads.Simulation;

/// <summary>What one load of the simulated network ends in, when a test scripts it.</summary>
public enum ScriptedOutcome
{
    /// <summary>The ad loads and plays to its end.</summary>
    Fill,
    NoFill,
    LoadError,
    /// <summary>The ad loads and goes stale a moment later.</summary>
    Expire,
    /// <summary>The ad loads; showing it fails (a full-screen ad after it was displayed).</summary>
    PlayFailure,
}

/// <summary>Advertiser artwork of the simulated network: our own made-up games and shops.</summary>
public sealed record SimulatedAdvertiser(string Name, string Tagline, uint Background, uint Accent)
{
    public static IReadOnlyList<SimulatedAdvertiser> All { get; } =
    [
        new("Pebble Garden", "Grow a garden one stone at a time", 0xFF2E7D5B, 0xFFF4D35E),
        new("Moonlight Bakery", "Bake for the night owls of the town", 0xFF3B2A63, 0xFFFFB86B),
        new("Tidy Tides", "Sort the beach before the wave comes", 0xFF1D5D8C, 0xFF9BE7FF),
        new("Rocket Radish", "Farm on a tiny planet", 0xFF8C2F39, 0xFFFFE3A3),
    ];
}

/// <summary>A full-screen ad on the simulated network's screen.</summary>
public sealed class SimulatedFullScreenAd
{
    private readonly SimulatedAdNetwork network;

    internal SimulatedFullScreenAd(SimulatedAdNetwork network, AdFormat format, string unit, SimulatedAdvertiser advertiser,
        double startedAt, double duration, bool failsToPlay)
    {
        this.network = network;
        Format = format;
        Unit = unit;
        Advertiser = advertiser;
        StartedAt = startedAt;
        Duration = duration;
        FailsToPlay = failsToPlay;
    }

    public AdFormat Format { get; }
    public string Unit { get; }
    public SimulatedAdvertiser Advertiser { get; }
    public double StartedAt { get; }
    /// <summary>The interstitial's countdown or the rewarded clip's length, in seconds.</summary>
    public double Duration { get; }
    internal bool FailsToPlay { get; }
    public bool RewardGranted { get; internal set; }
    public bool IsClosed { get; internal set; }

    public double Elapsed => Math.Max(0, network.Now - StartedAt);

    /// <summary>0 to 1 along the countdown or the clip.</summary>
    public float Progress => Duration <= 0 ? 1f : (float)Math.Clamp(Elapsed / Duration, 0, 1);

    /// <summary>Whole seconds left on the countdown or the clip.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Duration - Elapsed));

    /// <summary>An interstitial can be closed once its countdown ran out; a rewarded clip at any time (early = no reward).</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Elapsed >= Duration;

    public void Close() => network.CloseFullScreen(this);

    public void Click() => network.ClickFullScreen(this);
}

/// <summary>The simulated network's banner strip.</summary>
public sealed class SimulatedBanner
{
    internal SimulatedBanner(string unit, SimulatedAdvertiser advertiser, int width, int height)
    {
        Unit = unit;
        Advertiser = advertiser;
        Width = width;
        Height = height;
    }

    public string Unit { get; }
    public SimulatedAdvertiser Advertiser { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Visible { get; internal set; }
}
