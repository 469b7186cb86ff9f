/*
 * Runs Core's start-up against a temporary configuration directory to check two steps: the extra
 * scene that exists only while services start, and the comparison of the configuration with its
 * recorded hashes. Each test writes its files first, then opens a StaticsScope on the directory,
 * registers its services and calls Core.Initialize. That order matters, because start-up reads the
 * files and uses the services registered by then.
 */
using System.Security.Cryptography;
using Slingway.Engine;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Tests.Modules;

/// <summary>The configured initialisation scene and the check of the configuration against its recorded hashes.</summary>
public sealed class CoreStartUpSceneAndHashTests : IDisposable
{
    /// <summary>
    /// Opened before each test and disposed after it, since xUnit creates a new instance per test.
    /// </summary>
    private readonly IDisposable registry = Registry.BeginScope();
    private readonly string directory = Path.Combine(Path.GetTempPath(), "slingway-core-" + Guid.NewGuid().ToString("N"));

    public CoreStartUpSceneAndHashTests() => Directory.CreateDirectory(directory);

    public void Dispose()
    {
        registry.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(directory, name), text);

    /// <summary>
    /// Writes one line per JSON file: the SHA-256 of its bytes in hex, two spaces, then the file
    /// name. Call it after the files are in place, because any later write counts as a change.
    /// </summary>
    private void Record()
    {
        var lines = Directory.GetFiles(directory, "*.json")
            .Select(f => $"{Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}  {Path.GetFileName(f)}");
        File.WriteAllLines(Path.Combine(directory, ConfigurationIntegrity.RecordFileName), lines);
    }

    [Fact]
    public void TheInitialisationScene_IsThereWhileServicesStart_AndGoneAfterwards()
    {
        Write("core.json", """{ "initializationScene": "CoreInit" }""");
        using var scope = new StaticsScope(directory);
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        host.Engine.Scenes.Register("CoreInit", s => s.CreateObject("NativeReceivers"));
        host.Engine.Scenes.Register("Level", s => s.CreateObject("Road"));
        // Level is made the scene in play before start-up, so the test can show that the
        // initialisation scene neither replaces it nor becomes active.
        host.Engine.Scenes.LoadScene("Level");
        var level = host.Engine.Scenes.ActiveScene;
        var probe = new SceneProbe(host.Engine);
        // The probe has to be registered before Core.Initialize, because it looks for the object
        // while it is being initialised itself.
        Core.AddService(probe);
        // Nullable, so that a callback which never ran stays null and fails the check just as a
        // reported failure does.
        bool? result = null;

        Core.Initialize(ok => result = ok);

        Assert.True(result);
        Assert.True(probe.SawReceivers);                      // loaded before the services started
        Assert.Same(level, host.Engine.Scenes.ActiveScene);   // added beside the scene in play, which stays active
        Assert.NotNull(host.Engine.Find("Road"));
        Assert.Null(host.Engine.Find("NativeReceivers"));     // unloaded at the end of the start-up
        Assert.Null(host.Engine.Scenes.GetSceneByName("CoreInit"));
    }

    [Fact]
    public void AnUnknownInitialisationScene_IsLogged_AndTheStartUpGoesOn()
    {
        Write("core.json", """{ "initializationScene": "Nowhere" }""");
        using var scope = new StaticsScope(directory);
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        bool? result = null;

        Core.Initialize(ok => result = ok);

        // A wrong scene name costs only a log entry; start-up still reports success.
        Assert.True(result);
        Assert.Contains("Core initialization scene 'Nowhere' does not exist; starting without it.", scope.Texts);
    }

    /// <summary>
    /// Each row holds a label, a change made after the hashes were recorded, and whether a report
    /// is expected. Editing, adding or removing a file counts as a mismatch, while a directory with
    /// no record has nothing to compare and stays silent.
    /// </summary>
    public static TheoryData<string, Action<CoreStartUpSceneAndHashTests>, bool> Changes => new()
    {
        { "untouched", _ => { }, false },
        { "a node edited", t => t.Write("logger.json", """{ "level": "Error" }"""), true },
        { "a node added", t => t.Write("extra.json", "{}"), true },
        { "a node removed", t => File.Delete(Path.Combine(t.directory, "logger.json")), true },
        { "no record at all", t => File.Delete(Path.Combine(t.directory, ConfigurationIntegrity.RecordFileName)), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AConfigurationThatNoLongerMatchesItsRecord_IsReportedOnce(string label, Action<CoreStartUpSceneAndHashTests> change, bool reported)
    {
        Write("core.json", "{}");
        Write("logger.json", """{ "level": "Info" }""");
        Record();
        // The change comes after Record and before Core starts, so start-up sees the altered files
        // against the earlier hashes.
        change(this);
        using var scope = new StaticsScope(directory);
        var sink = new RecordingSink();
        Core.AddService(sink);

        Core.Initialize();

        Assert.True(Core.IsInitialized, label);
        // Comparing the whole list also rules out a second event. Start-up completes in all cases,
        // so a mismatch is reported but does not block it.
        Assert.Equal(reported ? [ConfigurationIntegrity.MismatchEvent] : [], sink.Events);
    }

    [Fact]
    public void WithoutASink_TheMismatchIsLogged()
    {
        Write("core.json", "{}");
        Record();
        // Rewriting the file after Record makes its hash differ. No sink is registered, so the
        // event name must turn up in the log instead.
        Write("core.json", """{ "ignoredServiceFailures": [] }""");
        using var scope = new StaticsScope(directory);

        Core.Initialize();

        Assert.Contains("Tracking event 'core_config_hash_mismatch' not sent: no tracking event sink is registered.", scope.Texts);
    }

    [Fact]
    public void TheShippedConfiguration_MatchesTheHashesTheBuildRecorded()
    {
        // The out value is checked first because a null mismatch could also mean that no record
        // was found.
        var mismatch = ConfigurationIntegrity.FindMismatch(ConfigurationStore.DefaultDirectory, out var recorded);

        Assert.True(recorded, "the build writes the record beside the configuration");
        Assert.Null(mismatch);
    }

    private sealed class SceneProbe(GameEngine engine) : ICoreService
    {
        public bool SawReceivers { get; private set; }

        public void Initialize(Action<bool> done)
        {
            // The object is looked up during the service's own initialisation, since the scene is
            // gone once start-up has finished.
            SawReceivers = engine.Find("NativeReceivers") is not null;
            // Start-up waits for this callback, and true reports the service as started.
            done(true);
        }

        public void Deinitialize(Action done) => done();
    }

    /// <summary>
    /// Keeps event names in order of arrival, so a test can check both which event was sent and how
    /// many times.
    /// </summary>
    private sealed class RecordingSink : ITrackingEventSink
    {
        public List<string> Events { get; } = [];

        public void TrackEvent(string name) => Events.Add(name);
    }
}
