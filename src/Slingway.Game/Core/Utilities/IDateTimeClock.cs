namespace Slingway.Game.Core.Utilities;

/// <summary>Source of the local calendar date-time, so counters and stored times can be driven by tests.</summary>
public interface IDateTimeClock
{
    /// <summary>The current local date-time.</summary>
    DateTime Now { get; }
}
