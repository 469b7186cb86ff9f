/*
 * Exercises saved user data at its weak points: stored values of the wrong kind, and the moments
 * at which pending writes are flushed. The constructor puts a counting wrapper around the base
 * class's store and registers it as the preference service, so value objects, manager and
 * assertions share one store whose Saves counter reveals the flushes. The manager's PrefsAreDirty
 * flag ties the tests together: a write raises it, and a successful SaveData flushes and lowers
 * it. Tests that count flushes call SaveData first or take their baseline late, so that only the
 * step under test is measured.
 */
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;

namespace Slingway.Game.Tests.Core.Data;

public class UserDataManagerTests : RegistryTestBase
{
    private readonly CountingPreferenceStore counting;

    public UserDataManagerTests()
    {
        // The base constructor has already filled Store, so that store is what gets wrapped. Both
        // the property and the service must then point at the wrapper, or some writes and saves
        // would bypass the counter.
        counting = new CountingPreferenceStore(Store);
        Store = counting;
        Slingway.Framework.Modules.Core.SetService<IPreferenceStore>(counting);
    }

    /// <summary>
    /// Each row plants a bad value under "k" and reads it through a new value object, so no cached
    /// copy can hide the stored one. The enum rows expect LEVEL_COINS because its -1 is the lowest
    /// value, although it is declared last. Names must match in case, and "2" is refused even
    /// though GEMS has that number.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<object>, object> CorruptedValues => new()
    {
        { "int holding text", s => s.SetString("k", "12abc"), () => new UserDataInt("k", 3).Value, 3 },
        { "bool holding text", s => s.SetString("k", "yes"), () => new UserDataBool("k", true).Value, true },
        { "float holding text", s => s.SetString("k", "0,5"), () => new UserDataFloat("k", 1f).Value, 1f },
        { "float holding NaN", s => s.SetFloat("k", float.NaN), () => new UserDataFloat("k", 1f).Value, 1f },
        { "string holding an int", s => s.SetInt("k", 4), () => new UserDataString("k", "en").Value, "en" },
        { "enum naming a removed member", s => s.SetString("k", "SILVER"), () => new UserDataEnum<TestCurrency>("k").Value, TestCurrency.LEVEL_COINS },
        { "enum in another case", s => s.SetString("k", "gems"), () => new UserDataEnum<TestCurrency>("k").Value, TestCurrency.LEVEL_COINS },
        { "enum as a number", s => s.SetString("k", "2"), () => new UserDataEnum<TestCurrency>("k").Value, TestCurrency.LEVEL_COINS },
    };

    [Theory]
    [MemberData(nameof(CorruptedValues))]
    public void CorruptedValue_ReadsTheDefault_LogsOnce_AndStaysStored(string label, Action<IPreferenceStore> corrupt, Func<object> read, object expected)
    {
        corrupt(Store);
        // Taken before any read, to prove afterwards that falling back to the default does not
        // overwrite the bad value.
        var raw = Snapshot("k");
        var manager = UserDataManager.Instance;
        // Starts from a lowered dirty flag, so the last assertion speaks for the reads alone.
        manager.SaveData();

        Assert.Equal(expected, read());
        // This read builds another value object, so the memory of having logged the key already
        // must live outside the object.
        Assert.Equal(expected, read());

        Assert.True(1 == Logged.Count, $"{label}: {string.Join(" | ", Logged)}");
        Assert.Contains("\"k\"", Logged[0]);
        Assert.Equal(raw, Snapshot("k"));
        Assert.False(manager.PrefsAreDirty);
    }

    [Fact]
    public void CorruptedDateTime_IsLoggedWithItsText_ThenReplacedByNow()
    {
        Store.SetString("t", "2021,3,7,14,5");

        // Five fields do not decode, so the manager answers null and logs the text. The value
        // object then meets the same bad text, falls back to the clock and stores that time,
        // without a second log line.
        Assert.Null(UserDataManager.Instance.LoadDateTime("t"));
        Assert.Equal(Clock.Now, new UserDataDateTime("t").Value);

        var line = Assert.Single(Logged);
        Assert.Contains("2021,3,7,14,5", line);
        Assert.Equal("2021,3,7,14,5,9", Store.GetString("t"));
    }

    [Fact]
    public void EveryKindOfWrite_MarksDirty_AndSaveDataFlushesOnce()
    {
        var manager = UserDataManager.Instance;
        // The order matters: the saves leave "a" in the store, so DeleteKey has something to
        // remove. Deleting an absent key would not raise the flag.
        Action<UserDataManager>[] writes =
        [
            m => m.Save("a", 1),
            m => m.Save("a", 1f),
            m => m.Save("a", "x"),
            m => m.Save("a", true),
            m => m.Save("a", TestCurrency.GEMS),
            m => m.Save("a", new DateTime(2020, 1, 1)),
            m => m.DeleteKey("a"),
            m => m.ClearAllData(),
        ];

        foreach (var write in writes)
        {
            // Flushes whatever is pending so the count starts level. Of the two SaveData calls
            // after the write, the second finds nothing to do, which is why the count rises by
            // exactly one.
            manager.SaveData();
            var before = counting.Saves;
            write(manager);
            Assert.True(manager.PrefsAreDirty);
            manager.SaveData();
            manager.SaveData();
            Assert.Equal(before + 1, counting.Saves);
            Assert.False(manager.PrefsAreDirty);
        }
    }

    [Fact]
    public void ReadsAndDeletingAnAbsentKey_DoNotMarkDirty()
    {
        var manager = UserDataManager.Instance;
        manager.SaveData();
        _ = new UserDataInt("n", 1).Value;
        // Loading through the manager only reports null for a missing time. Reading a
        // UserDataDateTime would store the current time and so count as a write.
        _ = manager.LoadDateTime("t");
        manager.DeleteKey("absent");
        Assert.False(manager.PrefsAreDirty);
    }

    [Theory]
    [InlineData(GameState.GAMEPLAY, 0)]
    [InlineData(GameState.GAME_OVER, 1)]
    [InlineData(GameState.TAP_TO_PLAY, 1)]
    public void StateChange_FlushesUnlessEnteringGameplay(GameState state, int flushes)
    {
        var controller = GameController.Instance!;
        UserDataManager.Instance.SaveData();
        var before = counting.Saves;

        // A flush needs something pending to show up in the count. Entering GAMEPLAY leaves this
        // write waiting, while the other two states push it out.
        new UserDataInt("coins", 0).Value = 5;
        controller.SetGameState(state);

        Assert.Equal(before + flushes, counting.Saves);
    }

    [Fact]
    public void PauseAndTearDown_FlushPendingWrites()
    {
        var controller = GameController.Instance!;
        var manager = UserDataManager.Instance;

        new UserDataInt("coins", 0).Value = 5;
        // The baseline sits between the write and the pause, so +1 belongs to the pause and +2 to
        // the teardown. The second write is needed because the pause has already emptied the
        // queue.
        var before = counting.Saves;
        controller.GamePaused(true);
        Assert.Equal(before + 1, counting.Saves);

        controller.GamePaused(false);
        new UserDataInt("coins", 0).Value = 6;
        controller.GameDestroyed();
        Assert.Equal(before + 2, counting.Saves);
        Assert.False(manager.PrefsAreDirty);
    }

    [Fact]
    public void FailedFlush_IsLogged_AndRetriedAtTheNextFlushPoint()
    {
        var manager = UserDataManager.Instance;
        manager.Save("coins", 5);
        counting.FailSaves = true;
        // The store's failure must not escape from SaveData. It ends in the log, and the flag
        // stays up so that the next call tries again.
        manager.SaveData();

        Assert.True(manager.PrefsAreDirty);
        Assert.Contains(Logged, l => l.Contains("disk full"));

        counting.FailSaves = false;
        // Read again after the failed attempt, so it makes no difference whether that attempt was
        // counted.
        var before = counting.Saves;
        manager.SaveData();
        Assert.Equal(before + 1, counting.Saves);
        Assert.False(manager.PrefsAreDirty);
    }

    /// <summary>
    /// Reads the key as all three types with a distinct fallback for each, so a change of presence,
    /// type or value alters the text.
    /// </summary>
    private string Snapshot(string key) =>
        $"{Store.HasKey(key)}|{Store.GetInt(key, -7)}|{Store.GetFloat(key, -7f)}|{Store.GetString(key, "?")}";
}
