/*
 * Exercises QualitySettingsController: how it picks a default level from API level and memory,
 * clamps, stores, applies and announces a level, and how its single instance comes about. The
 * constructor installs a log sink and a fake device; reading Instance then creates the controller
 * on demand, so a test must set up its own device before that first read. Relaunch imitates a
 * restart by replacing the host and registry while carrying the store and device over, after which
 * Engine points at the new host. Throughout, LOW is level 0 and ULTRA is level 1.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;
using Slingway.Engine.Rendering;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Audio.Quality;
using Slingway.Game.Tests.Core;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Tests.Audio.Quality;

public sealed class QualitySettingsControllerTests : EngineTestBase
{
    /// <summary>
    /// Kept beside Logged, which takes only the text, because the assertions here also check the
    /// level of a line.
    /// </summary>
    private readonly List<(EngineLogLevel Level, string Message)> lines = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so this device is the starting point unless a
    /// test replaces it. API 29 with 6000 MB defaults to ULTRA, so a LOW that comes back later can
    /// only have come from the store or from an explicit change.
    /// </summary>
    public QualitySettingsControllerTests()
    {
        CaptureLog();
        UseDevice("Pixel", "Android OS 10 / API-29 (QP1A.190711.020)", 6000);
    }

    // The sink is process state: every registry reset drops it.
    private void CaptureLog() => EngineLog.Sink = (level, message) => { lines.Add((level, message)); Logged.Add(message); };

    /// <summary>
    /// Replaces the registered device. The name feeds the storage key, while the description and
    /// memory decide the default level.
    /// </summary>
    private static void UseDevice(string name, string description, int memoryMB) =>
        FrameworkCore.SetService<IDeviceInfo>(new FakeDeviceInfo { DeviceName = name, OperatingSystem = description, SystemMemoryMB = memoryMB });

    /// <summary>
    /// Spells the storage key out by hand, so a change to the controller's key format, which would
    /// orphan players' saved levels, fails these tests.
    /// </summary>
    private static string KeyFor(string device) => "QualityDataName_" + device;

    /// <summary>
    /// The rows pin two conditions for ULTRA: an API level of at least 28 where one can be read,
    /// and more than 4224 MB of memory. API 26 and 27 stay LOW even with 8000 MB; a description
    /// without the marker is judged on memory alone, so 4224 gives LOW and 4225 gives ULTRA.
    /// </summary>
    public static TheoryData<string, string, int, QualityType> Devices => new()
    {
        { "API 28 with 6000 MB", "Android OS 9 / API-28 (PKQ1.180904.001)", 6000, QualityType.ULTRA },
        { "API 28 with 4000 MB", "Android OS 9 / API-28 (PKQ1.180904.001)", 4000, QualityType.LOW },
        { "API 26 with 8000 MB", "Android OS 8.0.0 / API-26 (OPR6.170623.013)", 8000, QualityType.LOW },
        // Two digits at the very end: three characters are not there to read.
        { "API 26 at the end", "Android OS 8.0.0 / API-26", 8000, QualityType.LOW },
        { "API 27 at the end", "Android OS 8.1.0 / API-27", 8000, QualityType.LOW },
        { "API 30 at the end", "Android OS 11 / API-30", 8000, QualityType.ULTRA },
        { "no API level (a desktop)", "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64)", 8000, QualityType.ULTRA },
        { "a desktop at the memory bound", "Debian GNU/Linux 12 (bookworm)", 4224, QualityType.LOW },
        { "a desktop just above it", "Debian GNU/Linux 12 (bookworm)", 4225, QualityType.ULTRA },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void FreshInstall_GetsTheDevicesDefault_AppliedToTheEngine_AndStored(string label, string description, int memoryMB, QualityType expected)
    {
        UseDevice("phone", description, memoryMB);

        var controller = QualitySettingsController.Instance;

        // Uses Assert.True rather than Assert.Equal so that a failure prints the row's label.
        Assert.True(expected == controller.QualityLevelType, label);
        Assert.Equal((int)expected, Engine.Rendering.Quality.Level);
        // The fallback of -1 is neither level, so a value that was never written cannot pass for
        // LOW, which is 0.
        Assert.Equal((int)expected, Store.GetInt(KeyFor("phone"), -1));
        Assert.False(Engine.Rendering.Quality.ShadowsEnabled);
        Assert.Equal(60, Engine.Rendering.Quality.TargetFrameRate);
    }

    /// <summary>
    /// The digits are read up to the first other character or the end of the text, whatever their
    /// count: "API-7" gives 7 and "API-1024" gives 1024. A missing marker is a normal outcome,
    /// undetermined with no error.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.0.0 / API-26", 26)]
    [InlineData("Android OS 9 / API-28 (PKQ1)", 28)]
    [InlineData("API-7", 7)]
    [InlineData("Future OS / API-1024", 1024)]
    [InlineData("Debian GNU/Linux 12", QualitySettingsController.UndeterminedApiLevel)]
    [InlineData("", QualitySettingsController.UndeterminedApiLevel)]
    public void ApiLevel_IsTheWholeNumberAfterTheMarker(string description, int expected)
    {
        Assert.Equal(expected, QualitySettingsController.ParseApiLevel(description, out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// Here the marker is present but no usable number follows: nothing at all, a letter first, or
    /// 99999999999, which exceeds the int maximum of 2147483647. Unlike a missing marker, these
    /// must also return an error text that names the marker.
    /// </summary>
    [Theory]
    [InlineData("Android OS / API-")]
    [InlineData("Android OS / API-x1")]
    [InlineData("Android OS / API-99999999999")]
    public void ApiLevel_WithoutReadableDigits_IsUndetermined_AndSaysWhy(string description)
    {
        Assert.Equal(QualitySettingsController.UndeterminedApiLevel, QualitySettingsController.ParseApiLevel(description, out var error));
        Assert.NotNull(error);
        Assert.Contains("API-", error);
    }

    [Fact]
    public void TheDeviceDescription_IsLoggedOnceAsInformation_NotAsAnError()
    {
        UseDevice("desk", "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0)", 16000);

        _ = QualitySettingsController.Instance;
        // A second route to the same device information; reading both must still leave a single
        // line in the log.
        _ = QualitySettingsController.AndroidLevelAPI;

        var device = Assert.Single(lines, l => l.Message.Contains("Debian GNU/Linux 12"));
        Assert.Equal(EngineLogLevel.Info, device.Level);
        Assert.Contains("-999", device.Message);
        // Relies on EngineLogLevel being ordered by severity, so this one comparison rules out
        // warnings and errors together.
        Assert.DoesNotContain(lines, l => l.Level >= EngineLogLevel.Warning);
    }

    [Fact]
    public void AnUnreadableApiLevel_IsLoggedAsAnError_AndCountsAsUndetermined()
    {
        UseDevice("odd", "Android OS / API-?", 8000);

        var controller = QualitySettingsController.Instance;

        // An unreadable level does not hold the device back: as with a desktop, the 8000 MB alone
        // decide, giving ULTRA.
        Assert.Equal(QualityType.ULTRA, controller.QualityLevelType);
        Assert.Single(lines, l => l.Level == EngineLogLevel.Error && l.Message.Contains("API-"));
    }

    [Fact]
    public void TheStoredLevel_SurvivesARelaunch_UnlessTheDefaultIsForced_OrTheDeviceIsRenamed()
    {
        // LOW differs from this device's ULTRA default, so finding it after the relaunch proves
        // that it was read from the store.
        QualitySettingsController.Instance.QualityLevel = (int)QualityType.LOW;
        Assert.Equal(0, Store.GetInt(KeyFor("Pixel"), -1));

        Relaunch();
        Assert.Equal(QualityType.LOW, QualitySettingsController.Instance.QualityLevelType);
        Assert.Equal(0, Engine.Rendering.Quality.Level);

        // A controller that always starts from the device's default.
        Relaunch();
        var forced = Engine.CreateObject("Forced");
        // The object is inactive while the component is added, so the flag is already set when the
        // controller becomes active. It must also happen before Instance is read, or the
        // template's controller would take the place.
        forced.SetActive(false);
        forced.AddComponent<QualitySettingsController>().AlwaysUseDefaultQuality = true;
        forced.SetActive(true);
        Assert.Equal(QualityType.ULTRA, QualitySettingsController.Instance.QualityLevelType);
        Assert.Same(forced, QualitySettingsController.Instance.GameObject);

        // The key holds the device's name: the same store under another name starts afresh.
        Store.SetInt(KeyFor("Pixel"), 0);
        Relaunch();
        // Must follow Relaunch, which puts the previous device back, and precede the read of
        // Instance, which uses the name for its key.
        UseDevice("Pixel 2", "Android OS 10 / API-29", 6000);
        Assert.Equal(QualityType.ULTRA, QualitySettingsController.Instance.QualityLevelType);
        // The old name's entry still holds the 0 written above, so the renamed device neither used
        // nor overwrote it.
        Assert.Equal(0, Store.GetInt(KeyFor("Pixel"), -1));
    }

    /// <summary>
    /// Starts a second session over the same saved data. The device is fetched before
    /// Registry.Reset because the reset drops registered services; the sink and both services go
    /// back in before the new host is made, so whatever runs from then on finds them.
    /// </summary>
    private void Relaunch()
    {
        var store = Store;
        var device = FrameworkCore.GetService<IDeviceInfo>()!;
        Host.Dispose();
        Registry.Reset();
        CaptureLog();
        FrameworkCore.SetService(store);
        FrameworkCore.SetService(device);
        relaunched = new HeadlessHost();
        relaunched.Engine.MakeCurrent();
    }

    private HeadlessHost? relaunched;

    /// <summary>
    /// Hides the base property so that assertions after a relaunch look at the new engine. Host is
    /// not redirected in this way: it still means the first host, so a test that has to step frames
    /// after Relaunch must step the relaunched one.
    /// </summary>
    private new GameEngine Engine => relaunched?.Engine ?? base.Engine;

    public override void Dispose()
    {
        relaunched?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The valid range is 0 to 1: 5 becomes 1 and -3 becomes 0. The property, the store and the
    /// engine must all show the clamped number, not the one asked for.
    /// </summary>
    [Theory]
    [InlineData(5, QualityType.ULTRA)]
    [InlineData(1, QualityType.ULTRA)]
    [InlineData(0, QualityType.LOW)]
    [InlineData(-3, QualityType.LOW)]
    public void ALevelOutsideTheRange_IsClamped_AndTheClampedLevelStored(int asked, QualityType expected)
    {
        var controller = QualitySettingsController.Instance;
        controller.SetQualityLevel(asked);

        Assert.Equal(expected, controller.QualityLevelType);
        Assert.Equal((int)expected, controller.QualityLevel);
        Assert.Equal((int)expected, Store.GetInt(KeyFor("Pixel"), -1));
        Assert.Equal((int)expected, Engine.Rendering.Quality.Level);
    }

    [Fact]
    public void EveryAssignment_RaisesTheLevelThenTheType_AndSteppingToggles()
    {
        var controller = QualitySettingsController.Instance;
        var heard = new List<string>();
        Action<int> level = l => heard.Add($"level {l}");
        Action<QualityType> type = t => heard.Add($"type {t}");
        QualitySettingsController.OnQualityLevelChanged += level;
        QualitySettingsController.OnQualityLevelTypeChanged += type;

        // Starting from ULTRA, the two switches give 0 and 1. The next step wraps from 1 to 0, the
        // previous step wraps from 0 back to 1, and setting 1 again is still announced although
        // nothing changes. Five calls with two events each make the ten entries expected below.
        controller.SwitchQualityLevel();
        controller.SwitchQualityLevel();
        controller.SetNextQualityLevel();
        controller.SetPrevQualityLevel();
        controller.SetQualityLevel(1);
        // The events are static, so handlers outlast the controller unless removed. The call after
        // the removal must add nothing to the list.
        QualitySettingsController.OnQualityLevelChanged -= level;
        QualitySettingsController.OnQualityLevelTypeChanged -= type;
        controller.SetQualityLevel(0);

        Assert.Equal(new[]
        {
            "level 0", "type LOW", "level 1", "type ULTRA", "level 0", "type LOW",
            "level 1", "type ULTRA", "level 1", "type ULTRA",
        }, heard);
    }

    [Fact]
    public void AFailingListener_DoesNotKeepTheOthersFromHearing()
    {
        var controller = QualitySettingsController.Instance;
        Action<int> bad = _ => throw new InvalidOperationException("listener broke");
        QualityType? heard = null;
        Action<QualityType> good = t => heard = t;
        // The failing handler sits on the level event, which is raised before the type event, so
        // the good one hears only if the exception is caught between them.
        QualitySettingsController.OnQualityLevelChanged += bad;
        QualitySettingsController.OnQualityLevelTypeChanged += good;

        controller.SetQualityLevel(0);

        Assert.Equal(QualityType.LOW, heard);
        Assert.Contains(lines, l => l.Level == EngineLogLevel.Error && l.Message.Contains("listener broke"));
        QualitySettingsController.OnQualityLevelChanged -= bad;
        QualitySettingsController.OnQualityLevelTypeChanged -= good;
    }

    [Fact]
    public void TheController_IsMadeFromItsTemplate_KeptAcrossSceneLoads_AndMadeOnce()
    {
        var controller = QualitySettingsController.Instance;

        Assert.Equal("QualitySettingsController", controller.GameObject.Name);
        Assert.NotNull(controller.GetComponent<QualityKeySwitch>());
        Assert.Same(controller, QualitySettingsController.Instance);

        // A second one (a scene that brings its own) removes itself.
        var second = Engine.CreateObject("Another");
        second.AddComponent<QualitySettingsController>();
        // The duplicate is checked after a full step, and its whole object must be gone, not just
        // the component.
        Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(controller, QualitySettingsController.Instance);

        Engine.Scenes.Register("Next", _ => { });
        Engine.Scenes.LoadScene("Next");
        Host.Step();
        Assert.False(controller.IsDestroyed);
        Assert.Same(controller, QualitySettingsController.Instance);
    }

    [Fact]
    public void WithoutItsTemplate_TheLookUpFailsWithTheTemplatesPath()
    {
        // An empty content folder gives the new host no template to load, which forces the failure
        // path. The same message must be both thrown and logged as an error.
        var empty = Directory.CreateTempSubdirectory("slingway-no-quality-");
        try
        {
            Host.Dispose();
            Registry.Reset();
            CaptureLog();
            FrameworkCore.SetService<IPreferenceStore>(Store);
            relaunched = new HeadlessHost(empty.FullName);
            relaunched.Engine.MakeCurrent();

            var e = Assert.Throws<InvalidOperationException>(() => QualitySettingsController.Instance);

            Assert.Equal("There is no prefab of QualitySettingsController at path: Quality/QualitySettingsController", e.Message);
            Assert.Contains(lines, l => l.Level == EngineLogLevel.Error && l.Message == e.Message);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheF9Key_SwitchesTheLevel()
    {
        // Reading Instance creates the controller's object, which carries the QualityKeySwitch;
        // without it nothing would react to the key.
        var controller = QualitySettingsController.Instance;
        var input = new ScriptedInputSource();
        Engine.Input.Source = input;

        // Held for a frame: one switch per press.
        input.KeyDown(Key.F9).Wait(1).KeyUp(Key.F9);
        // Three frames let the scripted press and release play out. Switching once per held frame
        // instead of once per press could bring the level back to ULTRA.
        Host.RunFrames(3);
        Assert.Equal(QualityType.LOW, controller.QualityLevelType);
        input.PressKey(Key.F9);
        Host.RunFrames(3);
        Assert.Equal(QualityType.ULTRA, controller.QualityLevelType);
    }
}
