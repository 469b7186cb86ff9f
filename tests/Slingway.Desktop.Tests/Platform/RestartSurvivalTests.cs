/*
 * Plays short sessions over one SQLite file and checks what a following session reads back.
 * StartProcess imitates a new process by resetting the registry and opening another store on the
 * same path, while the earlier store stays open with whatever it had not saved. One test writes a
 * value of each kind before a flush point; the other runs a table of actions and checks which of
 * them commit a pending write.
 */
using Slingway.Engine;
using Slingway.Desktop.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Tests.Core;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>
/// Progress written through the game's values survives a restart over the file-backed store. A "kill" leaves the
/// old store open and unsaved while a new process opens the file, so only what a flush committed is seen.
/// </summary>
public sealed class RestartSurvivalTests : RegistryTestBase
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "slingway-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores stay open until the test ends, because disposing one saves its pending writes and
    /// would undo the simulated kill.
    /// </summary>
    private readonly List<SqlitePreferenceStore> opened = new();

    private string FilePath => Path.Combine(directory, SqlitePreferenceStore.DefaultFileName);

    /// <summary>
    /// Order matters: the services and the clock are set before GameController.Instance is read, so
    /// the controller starts over this file and at this time.
    /// </summary>
    private GameController StartProcess(DateTime now)
    {
        Registry.Reset();
        var store = new SqlitePreferenceStore(FilePath);
        opened.Add(store);
        Store = store;
        Slingway.Framework.Modules.Core.SetService<IPreferenceStore>(store);
        Slingway.Framework.Modules.Core.SetService<Slingway.Engine.Platform.IApplicationInfo>(new TestApplicationInfo());
        Clock.Now = now;
        ServerTime.Clock = Clock;
        return GameController.Instance!;
    }

    [Fact]
    public void ValuesOfEveryKind_SurviveAKillAfterAFlushPoint()
    {
        Directory.CreateDirectory(directory);
        var controller = StartProcess(new DateTime(2021, 3, 7, 10, 0, 0));
        // Each value written here differs from the default passed when it is read back, so a lost
        // write shows up as the default, for example 0 in place of 1250.
        new UserDataInt("PLAYER_COINSCurrency", 0).Value = 1250;
        new UserDataBool("vibrationsEnabled", true).Value = false;
        new UserDataFloat("volume", 1f).Value = 0.25f;
        new UserDataString(GameController.LanguageKey, "").Value = "fr";
        new UserDataEnum<GameState>("lastMenu").Value = GameState.MAIN_MENU_CARS_STORE;
        controller.SetGameState(GameState.GAME_OVER); // flush point; then the process is killed

        var next = StartProcess(new DateTime(2021, 3, 8, 9, 0, 0));

        Assert.Equal(1250, new UserDataInt("PLAYER_COINSCurrency", 0).Value);
        Assert.False(new UserDataBool("vibrationsEnabled", true).Value);
        Assert.Equal(0.25f, new UserDataFloat("volume", 1f).Value);
        Assert.Equal("fr", next.Language);
        Assert.Equal(GameState.MAIN_MENU_CARS_STORE, new UserDataEnum<GameState>("lastMenu").Value);
        Assert.False(next.IsFirstLaunch);
        Assert.Equal(2, next.LaunchCount);
        Assert.Equal(3, next.SessionCount);
        // The two starts fall on 7 and 8 March, which makes two login days, while the installation
        // time below stays that of the first start.
        Assert.Equal(2, next.LoginDaysCount);
        Assert.Equal(new DateTime(2021, 3, 7, 10, 0, 0), next.ServerInstallationTime);
    }

    /// <summary>
    /// The last column tells whether a write made just before the action must be found by the next
    /// process.
    /// </summary>
    public static TheoryData<string, Action<GameController>, bool> FlushPoints => new()
    {
        { "pause", c => c.GamePaused(true), true },
        { "state other than gameplay", c => c.SetGameState(GameState.TAP_TO_PLAY), true },
        { "explicit save", _ => UserDataManager.Instance.SaveData(), true },
        { "tear-down", c => c.GameDestroyed(), true },
        { "entering gameplay", c => c.SetGameState(GameState.GAMEPLAY), false },
        { "no flush at all", _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(FlushPoints))]
    public void AWriteSurvivesAKill_ExactlyWhenAFlushPointFollowedIt(string label, Action<GameController> then, bool survives)
    {
        Directory.CreateDirectory(directory);
        var controller = StartProcess(new DateTime(2021, 3, 7, 10, 0, 0));
        // Commits what start-up itself wrote, so the coins below are the pending write under test.
        UserDataManager.Instance.SaveData();
        new UserDataInt("coins", 0).Value = 40;
        then(controller);

        StartProcess(new DateTime(2021, 3, 7, 10, 5, 0));

        // A lost write reads as the default 0, so 0 == 40 is false and matches a row whose
        // survives is false.
        Assert.True(survives == (new UserDataInt("coins", 0).Value == 40), label);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The stores are closed before the folder is deleted, since an open database file can
        // block the deletion. A folder that still cannot be removed does not fail the test.
        foreach (var store in opened)
            store.Dispose();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
