using System.Diagnostics;

namespace Slingway.Engine.Time;

/// <summary>Real time since the clock was made.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
