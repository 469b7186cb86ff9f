/*
 * Checks the names and limits of the level funnel events, the game-over event, and the cost of
 * sending. The progression base class supplies worlds and chunk progress, from which the event
 * names are built, and a recorder installed in the constructor holds what was sent. The funnel
 * test walks one level through its first play, then repeats the calls once it is completed and
 * again in another world.
 */
using System.Globalization;
using Slingway.Game.Progression;
using Slingway.Game.Sdk.Analytics;
using Slingway.Game.Tests.Progression;

namespace Slingway.Game.Tests.Sdk.Analytics;

public sealed class GameEventsTests : ProgressionTestBase
{
    private readonly AnalyticsRecorder recorder;

    public GameEventsTests()
    {
        recorder = Recording.Install();
    }

    [Fact]
    public void TheFunnelNamesWorldLevelAndStoredChunk_AndCoversOnlyTheFirstPlayThroughOfTheFirstWorld()
    {
        Worlds.SetWorld(0);
        // The stored chunk value goes into the checkpoint names as it is, hence checkpoint_2
        // below.
        ChunkProgress.GetDataContainer(Worlds.CurrentWorld).Value = 2;
        SlingshotCarGameEvents.LevelStart();
        SlingshotCarGameEvents.CheckpointStart();
        SlingshotCarGameEvents.CheckpointComplete();
        SlingshotCarGameEvents.UpgradeByAd();
        // Sends the name ending in upgr_currency, although the method speaks of a reward
        // multiplier.
        SlingshotCarGameEvents.RewardMultiplierByAd();
        SlingshotCarGameEvents.LevelComplete();
        Assert.False(SlingshotCarGameEvents.IsOutOfBounds);
        Assert.Equal(
        [
            "world_0_level_0_start", "world_0_level_0_checkpoint_2_start", "world_0_level_0_checkpoint_2_complete",
            "world_0_level_0_checkpoint_2_upgr_video", "world_0_level_0_checkpoint_2_upgr_currency", "world_0_level_0_completed",
        ], recorder.EventNames);

        // Completed once: nothing more from this level.
        Worlds.CurrentLevel!.CompleteLevel();
        Assert.True(SlingshotCarGameEvents.IsOutOfBounds);
        int before = recorder.EventNames.Count;
        SlingshotCarGameEvents.LevelStart();
        SlingshotCarGameEvents.CheckpointStart();
        // Ignored too, because this level is already completed. In world 1 the same call gets
        // through, as its level 0 is not completed yet.
        SlingshotCarGameEvents.LevelComplete();
        Assert.Equal(before, recorder.EventNames.Count);

        // Another world is out of the funnel, except the completion, which looks only at the level.
        Worlds.SetWorld(1);
        Assert.True(SlingshotCarGameEvents.IsOutOfBounds);
        SlingshotCarGameEvents.LevelStart();
        SlingshotCarGameEvents.CheckpointComplete();
        SlingshotCarGameEvents.LevelComplete();
        Assert.Equal("world_1_level_0_completed", recorder.EventNames[^1]);
        Assert.Equal(before + 1, recorder.EventNames.Count);
    }

    [Fact]
    public void GameOver_WritesTheDistanceWithTheInvariantCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 12,5 with a comma, so a culture-dependent conversion would show up in the
        // distance. The finally block restores the culture because it belongs to the thread, which
        // other tests may use next.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Worlds.SetWorld(0);
            SlingshotCarGameEvents.GameOver("Chunk3", 12.5f, won: true);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        var e = Assert.Single(recorder.Events);
        Assert.Equal("game_over", e.Name);
        // World 0's level appears by its name, Meadow1, and the chunk is prefixed with it.
        Assert.Equal(new Dictionary<string, object?> { ["level"] = "Meadow1", ["chunk"] = "Meadow1_Chunk3", ["distance"] = "12.5", ["won"] = "True" }, e.Parameters);
    }

    [Fact]
    public void EventNames_HaveSpacesReplaced_AndTrackAllocatesNothingBeyondItsProperties()
    {
        EventSender.Track("new car unlocked Blue");
        Assert.Equal("new_car_unlocked_Blue", recorder.EventNames.Single());

        var properties = new Dictionary<string, object?> { ["ad_location"] = "upgrade" };
        // Warm-up lets one-time allocations, such as those of first calls, happen before the
        // measurement begins.
        for (int i = 0; i < 100; i++)
        {
            EventSender.Track("warm_up");
            EventSender.Track("warm_up", properties);
        }
        // The counter covers only the current thread, so work on other threads does not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            EventSender.Track("level_tick");
            EventSender.Track("ad", properties);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One event at the top, 100 rounds of two in the warm-up and 1000 rounds of two measured
        // make 2201. It proves that the loop really recorded its events instead of skipping them.
        Assert.Equal(2201, recorder.RecordedCount);
    }
}
