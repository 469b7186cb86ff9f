/*
 * Checks how GameController counts launches, sessions and played days, and when it stores the
 * installation time, by simulating restarts of the process. Each test goes through Launch, which
 * replaces the registry while the preference store and the test clock live on, so a later launch
 * reads what an earlier one wrote. Between launches, or between pause and resume, a test moves the
 * clock or edits stored keys, then compares the controller's counters with the store.
 */
using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;

namespace Slingway.Game.Tests.Core.States;

/// <summary>Launch, session and played-day counters across simulated launches on one store.</summary>
public class GameControllerCounterTests : RegistryTestBase
{
    /// <summary>
    /// Reading Instance creates the controller, which does its counting at that moment. The
    /// services and the clock must therefore be in place before the last line; a clock set later
    /// would leave the counts based on the wrong time.
    /// </summary>
    private GameController Launch(DateTime at)
    {
        // A new process: fresh registry over the same store and clock.
        Registry.Reset();
        Slingway.Framework.Modules.Core.SetService(Store);
        Slingway.Framework.Modules.Core.SetService<Slingway.Engine.Platform.IApplicationInfo>(new TestApplicationInfo());
        CaptureEngineLog();
        Clock.Now = at;
        Slingway.Game.Core.Utilities.ServerTime.Clock = Clock;
        return GameController.Instance!;
    }

    /// <summary>
    /// Sessions run one ahead of launches: the count is 2 after launch one and 3 after launch two,
    /// so later expectations in this class start from 2.
    /// </summary>
    [Fact]
    public void FirstLaunch_CountsLaunchOne_SessionTwo_DayOne_AndStoresTheInstallationTime()
    {
        var start = new DateTime(2021, 3, 7, 14, 5, 9);
        var controller = Launch(start);

        Assert.True(controller.IsFirstLaunch);
        Assert.Equal(1, controller.LaunchCount);
        Assert.Equal(2, controller.SessionCount);
        Assert.Equal(1, controller.LoginDaysCount);
        Assert.False(controller.PossibleiCloudSync);
        // The time is stored as plain numbers from year to second without zero padding, so
        // 14:05:09 ends in "14,5,9".
        Assert.Equal("2021,3,7,14,5,9", Store.GetString(GameController.InstallationTimeKey));
        Assert.Equal(start, controller.ServerInstallationTime);
        Assert.Equal(1, Store.GetInt(GameController.LaunchCountLocalKey));
    }

    /// <summary>
    /// A played day is a change of calendar date, not 24 elapsed hours: two minutes across midnight
    /// give 2. The gap's length does not matter, so a whole year also adds just one, and a date
    /// earlier than the last one adds nothing.
    /// </summary>
    [Theory]
    [InlineData("2021-03-07 09:00", "2021-03-07 22:00", 1)] // same day
    [InlineData("2021-03-07 23:59", "2021-03-08 00:01", 2)] // next calendar day
    [InlineData("2021-12-31 20:00", "2022-01-01 08:00", 2)] // new year, lower day of year
    [InlineData("2021-03-07 09:00", "2022-03-07 09:00", 2)] // same day a year later
    [InlineData("2021-03-08 09:00", "2021-03-07 09:00", 1)] // clock set back
    public void SecondLaunch_CountsPlayedDays(string first, string second, int days)
    {
        Launch(DateTime.Parse(first));
        var controller = Launch(DateTime.Parse(second));

        Assert.False(controller.IsFirstLaunch);
        Assert.Equal(2, controller.LaunchCount);
        Assert.Equal(3, controller.SessionCount);
        Assert.Equal(days, controller.LoginDaysCount);
        // After the second launch this still gives the time of the first, even in the rows where
        // the day count rose.
        Assert.Equal(DateTime.Parse(first), controller.LastLoginDayTime);
        Assert.Equal(DateTime.Parse(first), controller.ServerInstallationTime);
    }

    /// <summary>
    /// The launch count is kept under two keys. After one launch the local copy holds 1; raising
    /// the other to 9 makes them disagree, which sets the flag. Counting goes on from the 9, giving
    /// 10, and the local copy is brought up to 10 as well.
    /// </summary>
    [Fact]
    public void DisagreeingLaunchCopies_FlagAPossibleSync()
    {
        Launch(new DateTime(2021, 3, 7));
        Store.SetInt(GameController.LaunchCountKey, 9); // restored from another device
        var controller = Launch(new DateTime(2021, 3, 8));

        Assert.True(controller.PossibleiCloudSync);
        Assert.Equal(10, controller.LaunchCount);
        Assert.Equal(10, Store.GetInt(GameController.LaunchCountLocalKey));
    }

    /// <summary>
    /// The limit is exclusive: 60 seconds away stays in session 2, 61 seconds starts session 3.
    /// Subscribers hear the pause and the resume in both cases.
    /// </summary>
    [Theory]
    [InlineData(61, 3)]
    [InlineData(60, 2)]
    [InlineData(5, 2)]
    public void ResumeAfterMoreThanAMinute_StartsASession(int pauseSeconds, int sessions)
    {
        var controller = Launch(new DateTime(2021, 3, 7, 10, 0, 0));
        var notified = new List<bool>();
        controller.OnGamePaused += notified.Add;

        controller.GamePaused(true);
        Clock.Advance(TimeSpan.FromSeconds(pauseSeconds));
        controller.GamePaused(false);

        Assert.Equal(sessions, controller.SessionCount);
        Assert.Equal(sessions, Store.GetInt(GameController.SessionCountKey));
        Assert.Equal([true, false], notified);
    }

    /// <summary>
    /// The repeated pause must not restart the timer. Measured from the first call the absence is
    /// 40 + 40 = 80 seconds, which passes the one-minute limit and gives session 3; measured from
    /// the second it would be 40 and the count would stay 2. The repeated resume is dropped too.
    /// </summary>
    [Fact]
    public void FocusLossThenPause_CountsAsOnePause()
    {
        var controller = Launch(new DateTime(2021, 3, 7, 10, 0, 0));
        var notified = new List<bool>();
        controller.OnGamePaused += notified.Add;

        controller.GamePaused(true); // focus lost
        Clock.Advance(TimeSpan.FromSeconds(40));
        controller.GamePaused(true); // paused: ignored, the pause still started 40 s ago
        Clock.Advance(TimeSpan.FromSeconds(40));
        controller.GamePaused(false);
        controller.GamePaused(false);

        Assert.Equal([true, false], notified);
        Assert.Equal(3, controller.SessionCount);
    }

    /// <summary>
    /// A flag that cannot be read counts as a first launch and its key is logged, but the other
    /// data survives: the installation time stays 7 March and the launch count moves on to 2.
    /// </summary>
    [Fact]
    public void CorruptedFirstStartFlag_KeepsTheStoredInstallationTime()
    {
        Launch(new DateTime(2021, 3, 7));
        Store.SetString(GameController.FirstTimeInitialisedKey, "yes");
        var controller = Launch(new DateTime(2021, 5, 1));

        Assert.True(controller.IsFirstLaunch);
        Assert.Equal(new DateTime(2021, 3, 7), controller.ServerInstallationTime);
        Assert.Equal(2, controller.LaunchCount);
        Assert.Contains(Logged, l => l.Contains(GameController.FirstTimeInitialisedKey));
    }

    /// <summary>
    /// Only a first launch writes the installation time. When the key is gone later, the controller
    /// reports the current launch's time and leaves the store without the key.
    /// </summary>
    [Fact]
    public void InstallationTime_IsNotStoredAfterTheFirstLaunch_WhenMissing()
    {
        Launch(new DateTime(2021, 3, 7));
        Store.DeleteKey(GameController.InstallationTimeKey);
        var controller = Launch(new DateTime(2021, 3, 9));

        Assert.Equal(new DateTime(2021, 3, 9), controller.ServerInstallationTime);
        Assert.False(Store.HasKey(GameController.InstallationTimeKey));
    }

    /// <summary>
    /// Reads the totals back through new UserDataInt objects instead of the controller. Three
    /// launches give 3, sessions are one ahead at 4, and the two launches on 8 March share one
    /// played day, giving 2.
    /// </summary>
    [Fact]
    public void CountersSurviveARestart_ThroughUserData()
    {
        Launch(new DateTime(2021, 3, 7));
        Launch(new DateTime(2021, 3, 8));
        Launch(new DateTime(2021, 3, 8, 12, 0, 0));

        Assert.Equal(3, new UserDataInt(GameController.LaunchCountKey, 0).Value);
        Assert.Equal(4, new UserDataInt(GameController.SessionCountKey, 0).Value);
        Assert.Equal(2, new UserDataInt(GameController.LogInDayCountKey, 1).Value);
    }
}
