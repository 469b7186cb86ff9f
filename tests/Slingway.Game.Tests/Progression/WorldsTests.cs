/*
 * Checks how worlds unlock, become current, report progress and are repeated, using three worlds:
 * Meadow, Desert and a placeholder without a level. Most state lives in the preference store, so
 * tests plant keys such as the chunk index directly and then read the result through Worlds.
 * Completing a level drives the rest: it completes its world, raises the counters and unlocks the
 * next real world.
 */
using Slingway.Game.Progression;

namespace Slingway.Game.Tests.Progression;

public class WorldsTests : ProgressionTestBase
{
    [Fact]
    public void FreshInstall_FirstWorldCurrentAndOnlyDefaultUnlocked()
    {
        Assert.Equal(0, Worlds.CurrentWorldIndex);
        Assert.Equal("Meadow", Worlds.CurrentWorld.Name);
        Assert.Equal(new[] { true, false, false }, Worlds.Worlds.Select(w => w.IsUnlocked));
        Assert.IsType<EmptyWorldConfig>(Worlds.Worlds[2]);
        Assert.All(Worlds.Worlds, w => Assert.Equal(0f, w.Progress));
        Assert.Equal(new[] { 0, 1, 2 }, Worlds.Worlds.Select(w => w.Index));
    }

    /// <summary>
    /// The first four calls are ignored: two indices out of range, a config that isn't in the list,
    /// and the placeholder. Selecting index 0 still raises the event although Meadow is already
    /// current.
    /// </summary>
    [Fact]
    public void SetWorld_IgnoresOutsideIndicesAndAlwaysRaisesInside()
    {
        var raised = new List<string>();
        Worlds.WorldChanged += w => raised.Add(w.Name);
        Worlds.SetWorld(5);
        Worlds.SetWorld(-1);
        Worlds.SetWorld(new WorldConfig { Name = "stranger" });
        // A placeholder has no level and no data of its own to bind to.
        Worlds.SetWorld(2);
        Worlds.SetWorld(0);
        Worlds.SetWorld(1);
        Assert.Equal(new[] { "Meadow", "Desert" }, raised);
        Assert.Equal(1, Store.GetInt(WorldsConfigs.CurrentWorldIndexKey));
    }

    /// <summary>
    /// Chunk index 3 reads as 0.3, since Meadow has ten chunks. Completion then overrides the
    /// fraction and gives exactly 1.
    /// </summary>
    [Fact]
    public void Progress_IsChunkIndexOverCountUntilCompleted()
    {
        Store.SetInt("meadow_" + ChunkProgress.KeySuffix, 3);
        Assert.Equal(0.3f, Worlds.Worlds[0].Progress, 5);
        Worlds.CurrentLevel!.CompleteLevel();
        Assert.Equal(1f, Worlds.Worlds[0].Progress);
    }

    [Fact]
    public void CompletingALevel_CompletesWorldAndUnlocksSuccessor_ButNeverAPlaceholder()
    {
        Worlds.Worlds[0].LevelsConfig!.Config.CompleteLevel();
        Assert.True(Worlds.Worlds[0].IsCompleted);
        Assert.Equal(1, Worlds.Worlds[0].CompleteCount);
        Assert.True(Worlds.Worlds[1].IsUnlocked);
        Assert.Equal(1, Worlds.Worlds[0].LevelsConfig!.Config.CompletedCounter);

        Worlds.Worlds[1].LevelsConfig!.Config.CompleteLevel();
        Assert.False(Worlds.Worlds[2].IsUnlocked);
    }

    /// <summary>
    /// Only Meadow's completion count is stored, with no unlock flag for Desert, so Desert's state
    /// has to be derived from its predecessor.
    /// </summary>
    [Fact]
    public void LostUnlockFlag_IsRestoredFromPredecessorsCompleteCount()
    {
        Store.SetInt("MeadowcompleteCount", 1);
        Assert.True(Worlds.Worlds[1].IsUnlocked);
    }

    [Fact]
    public void Repeat_ResetsProgressAndUpgradesButKeepsCounters()
    {
        var meadow = Worlds.Worlds[0];
        Store.SetInt("meadow_" + ChunkProgress.KeySuffix, 4);
        Sling.Upgrade(true);
        Bonus.Upgrade(true);
        meadow.LevelsConfig!.FirstLoad = false;
        meadow.LevelsConfig.Config.WasLoaded = true;
        // ResetProgress does nothing on an uncompleted world, so the level has to be completed
        // before the reset can be tested.
        meadow.LevelsConfig.Config.CompleteLevel();

        meadow.ResetProgress();

        Assert.False(meadow.IsCompleted);
        Assert.Equal(0f, meadow.Progress);
        Assert.Equal(0, Sling.Level);
        Assert.Equal(0, Bonus.Level);
        Assert.False(Store.HasKey("meadow_" + ChunkProgress.KeySuffix));
        Assert.True(meadow.LevelsConfig.FirstLoad);
        // The two load flags differ: a repeat sets FirstLoad back to true but leaves WasLoaded
        // alone. The completion count survives too, which is why the next completion makes it 2.
        Assert.True(meadow.LevelsConfig.Config.WasLoaded);
        Assert.Equal(1, meadow.CompleteCount);

        meadow.LevelsConfig.Config.CompleteLevel();
        Assert.Equal(2, meadow.CompleteCount);
    }

    [Fact]
    public void Repeat_OfAnUncompletedWorld_ChangesNothing()
    {
        Store.SetInt("meadow_" + ChunkProgress.KeySuffix, 4);
        Sling.Upgrade(true);
        Worlds.Worlds[0].ResetProgress();
        Assert.Equal(1, Sling.Level);
        Assert.Equal(0.4f, Worlds.Worlds[0].Progress, 5);
    }
}
