using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// The clock the game treats as server time (the installation time, played days, stored date-times).
/// It is the device's local time unless another clock is registered.
/// </summary>
public static class ServerTime
{
    /// <summary>The clock in use: the registered one, else the device clock.</summary>
    public static IDateTimeClock Clock
    {
        get => Registry.Get<IDateTimeClock>() ?? Registry.GetOrCreate(() => new SystemDateTimeClock());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Registry.Set(value);
        }
    }

    /// <summary>The current local date-time of <see cref="Clock"/>.</summary>
    public static DateTime Time => Clock.Now;
}
