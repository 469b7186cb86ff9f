using Slingway.Engine;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk;

/// <summary>Receives the game's progress events (level and checkpoint start and completion).</summary>
public interface IProgressEventSink
{
    void Report(string eventName);
}

/// <summary>
/// Where gameplay reports progress. Every event is logged; the analytics service registers a sink to send them on.
/// </summary>
public static class ProgressEvents
{
    public static void Report(string eventName)
    {
        Log.InfoFormat("[events] {0}", eventName);
        Registry.Get<IProgressEventSink>()?.Report(eventName);
    }

    /// <summary>"world_{0}_level_{1}_complete".</summary>
    public static void LevelComplete(int world, int level) =>
        Report(string.Format(System.Globalization.CultureInfo.InvariantCulture, "world_{0}_level_{1}_complete", world, level));

    /// <summary>"world_{0}_level_{1}_checkpoint_{2}_start".</summary>
    public static void CheckpointStart(int world, int level, int chunk) =>
        Report(string.Format(System.Globalization.CultureInfo.InvariantCulture, "world_{0}_level_{1}_checkpoint_{2}_start", world, level, chunk));

    /// <summary>"world_{0}_level_{1}_checkpoint_{2}_complete".</summary>
    public static void CheckpointComplete(int world, int level, int chunk) =>
        Report(string.Format(System.Globalization.CultureInfo.InvariantCulture, "world_{0}_level_{1}_checkpoint_{2}_complete", world, level, chunk));
}
