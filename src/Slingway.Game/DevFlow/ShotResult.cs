namespace Slingway.Game.DevFlow;

/// <summary>How one scripted shot ended.</summary>
public enum ShotResult
{
    /// <summary>The car went through the hoop.</summary>
    Won,
    /// <summary>The car flew and the run ended without a win.</summary>
    Lost,
    /// <summary>The drag did not launch the car.</summary>
    NotLaunched,
}
