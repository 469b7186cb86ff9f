using System.Collections.Concurrent;
using System.Diagnostics;
using Slingway.Engine;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Utility;

/// <summary>A stopwatch by key, for measuring a stretch of work in the log.</summary>
public static class Performance
{
    // The frame length as the engine stores it, in single precision.
    private const double FrameSeconds = (double)(1f / 60f);

    // Started measurements, by key.
    private sealed class Running : ConcurrentDictionary<string, long>
    {
        public Running() : base(StringComparer.Ordinal) { }
    }

    private static Running Measured => Registry.GetOrCreate(static () => new Running());

    public static IReadOnlyDictionary<string, long> RegisteredExecutions => Measured;

    public static void StartExecution(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Measured.TryAdd(key, Stopwatch.GetTimestamp()))
            Log.WarningFormat("The key {0} already is measured. ignoring", key);
    }

    /// <summary>Ends the measurement and answers the elapsed seconds (or null for an unknown key).</summary>
    public static double? EndExecution(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Measured.TryRemove(key, out long started))
        {
            Log.WarningFormat("The key {0} already not being currently measured. ignoring", key);
            return null;
        }
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Log.InfoFormat("Execution of {0} ended. Measured time: {1}. Approx: {2} 60FPS frames", key, seconds,
            seconds / FrameSeconds);
        return seconds;
    }

    /// <summary>The frame count reported for a measured time.</summary>
    public static double FramesFor(double seconds) => seconds / FrameSeconds;
}
