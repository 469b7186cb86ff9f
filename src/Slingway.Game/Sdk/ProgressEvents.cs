using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Sdk;

/// <summary>
/// The older way gameplay reported progress, kept for its callers: each call goes to the progress funnel of
/// <see cref="SlingshotCarGameEvents"/>, which reads the stored world, level and chunk itself.
/// </summary>
public static class ProgressEvents
{
    /// <summary>Sends <paramref name="eventName"/> as an analytics event.</summary>
    public static void Report(string eventName) => EventSender.Track(eventName);

    public static void LevelComplete(int world, int level) => SlingshotCarGameEvents.LevelComplete();

    public static void CheckpointStart(int world, int level, int chunk) => SlingshotCarGameEvents.CheckpointStart();

    public static void CheckpointComplete(int world, int level, int chunk) => SlingshotCarGameEvents.CheckpointComplete();
}
