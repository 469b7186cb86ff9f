namespace Slingway.Game.Core.Utilities;

/// <summary>The device's local date-time.</summary>
public sealed class SystemDateTimeClock : IDateTimeClock
{
    public DateTime Now => DateTime.Now;
}
