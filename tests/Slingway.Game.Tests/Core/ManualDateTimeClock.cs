using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core;

/// <summary>A local clock that only moves when told to.</summary>
public sealed class ManualDateTimeClock(DateTime start) : IDateTimeClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
}
