/*
 * Exercises the static Core start to finish: services are registered, Initialize starts them in
 * dependency order and reports through a callback and events, and Deinitialize stops them in
 * reverse. Each test opens a StaticsScope before touching Core, because registrations, events and
 * log output are static state, and then reads the captured log texts from that scope. The private
 * services at the bottom are the test doubles. Those built on Recorded write their starts and
 * stops to a journal, Failing reports failure, and Slow holds its completion back until the test
 * releases it.
 */
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Modules;

public class CoreTests
{
    [Fact]
    public void Services_StartInDependencyOrder_AndStopInReverse()
    {
        using var scope = new StaticsScope();
        // One list is shared by the three services and the stop callback, so its order shows how
        // their steps interleave. Consumer needs Middle and IProvider, and Middle needs IProvider,
        // which leaves Provider, Middle, Consumer as the only valid start order.
        var journal = new List<string>();
        // Registered in the "wrong" order on purpose.
        Core.AddService(new Consumer(journal));
        Core.AddService(new Middle(journal));
        Core.AddService(new Provider(journal));
        var events = new List<string>();
        Core.WillInitialize += () => events.Add("will");
        // Reads IsInitialized inside the handler to pin that the flag is already true when the
        // event is raised; "succeeded False" would mean the event came too early.
        Core.InitializationSucceeded += () => events.Add("succeeded " + Core.IsInitialized);
        bool? result = null;

        Core.Initialize(ok => result = ok);
        // The callback writes to the same journal, so "deinitialized" in last place proves it runs
        // only after the last service has stopped.
        Core.Deinitialize(() => journal.Add("deinitialized"));

        Assert.True(result);
        Assert.Equal(["will", "succeeded True"], events);
        Assert.Equal(
            ["init Provider", "init Middle", "init Consumer", "stop Consumer", "stop Middle", "stop Provider", "deinitialized"],
            journal);
        Assert.Contains("Initialize service of type 'Middle'", scope.Texts);
        Assert.Contains("Deinitialize service of type 'Middle'", scope.Texts);
        Assert.Contains("'Core' initialization finished with success.", scope.Texts);
        Assert.False(Core.IsInitialized);
    }

    [Fact]
    public void ACycle_FailsTheStartUpWithItsMessage()
    {
        using var scope = new StaticsScope();
        // Each constructor names the other class as its requirement, so no start order exists. The
        // failure has to come back through the callback, the event and the log, not as an
        // exception out of Initialize.
        Core.AddService(new CycleA());
        Core.AddService(new CycleB());
        bool failedRaised = false;
        Core.InitializationFailed += () => failedRaised = true;
        bool? result = null;

        Core.Initialize(ok => result = ok);

        Assert.False(result);
        Assert.True(failedRaised);
        Assert.Contains(
            "Core initialization failed. Cyclic dependency between services found. Details can be found in inner " +
            "exception:\n'Cyclic dependency: CycleA -> CycleB -> CycleA'",
            scope.Texts);
        Assert.Contains("'Core' initialization finished with failure.", scope.Texts);
    }

    /// <summary>
    /// The three rows are: the service itself declares its failure harmless, the configuration
    /// lists it by class name as ignored, and neither applies. Only the last one fails the
    /// start-up.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void AFailingService_FailsTheStartUp_UnlessMarkedOrIgnored(bool notFailing, bool ignoredByConfig, bool expected)
    {
        string directory = Directory.CreateTempSubdirectory("slingway-core-").FullName;
        try
        {
            if (ignoredByConfig)
                File.WriteAllText(Path.Combine(directory, "core.json"), """{ "ignoredServiceFailures": ["Failing"] }""");
            using var scope = new StaticsScope(directory);
            var journal = new List<string>();
            var provider = new Provider(journal);
            Core.AddService(provider);
            // Failing sits between Provider and Independent, neither of which has requirements.
            // The journal therefore shows whether start-up went on past the failure ("init
            // Independent") or turned back ("stop Provider"). Failing itself writes no entry.
            Core.AddService(new Failing { FailsCoreInitialization = !notFailing });
            Core.AddService(new Independent(journal));
            bool? result = null;

            Core.Initialize(ok => result = ok);

            Assert.Equal(expected, result);
            if (expected)
            {
                Assert.Equal(["init Provider", "init Independent"], journal);
            }
            else
            {
                // The started provider is stopped again so a later start-up begins afresh; the rest never started.
                Assert.Equal(["init Provider", "stop Provider"], journal);
                Assert.Contains("Core initialization failed. Service that failed to initialize is 'Failing'", scope.Texts);
            }
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    [Fact]
    public void RepeatedCalls_AreRefusedWithTheirWarnings()
    {
        using var scope = new StaticsScope();
        // Slow keeps Core in the initializing state between calls. Deinitialize comes before any
        // start, the second Initialize meets a pending start, and the last one follows
        // Complete(true), so each of the three warnings has its own state.
        var slow = new Slow();
        Core.AddService(slow);

        Core.Deinitialize();
        Core.Initialize();
        Core.Initialize();
        slow.Complete(true);
        Core.Initialize();

        Assert.Equal(
            [
                "Cannot start deinitialization process until Core is initialized.",
                "Core is in process of initialization. Cannot Initialize it again until current initialization process " +
                "fails or until it's deinitialized.",
                "Core is already initialized. Cannot initialize it again until it's deinitialized.",
            ],
            scope.Output.Entries.Where(e => e.Severity == Severity.Warning).Select(e => e.Text));
    }

    [Fact]
    public void ACompletionFromAWorker_ContinuesOnTheMainThread()
    {
        using var scope = new StaticsScope();
        var slow = new Slow();
        var journal = new List<string>();
        Core.AddService(slow);
        Core.AddService(new Independent(journal, requires: typeof(Slow)));
        int? continuedOn = null;
        Core.InitializationSucceeded += () => continuedOn = Environment.CurrentManagedThreadId;

        Core.Initialize();
        var worker = new Thread(() => slow.Complete(true));
        worker.Start();
        // Joining before the check makes the empty journal meaningful: the worker has already
        // reported completion, yet Independent has not started, because the continuation waits for
        // InvokeAwaitingCallbacks on this thread.
        worker.Join();

        Assert.Empty(journal);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["init Independent"], journal);
        Assert.Equal(Environment.CurrentManagedThreadId, continuedOn);
    }

    [Fact]
    public void Lookup_FindsAServiceByItsInterface_AndAnUnmetRequirementFails()
    {
        using var scope = new StaticsScope();
        var provider = new Provider([]);
        Core.AddService(provider);
        // No registered service implements IDisposable, so the lookup gives null and the start-up
        // fails with a message naming both the service and the missing type.
        Core.AddService(new Independent([], requires: typeof(IDisposable)));
        bool? result = null;

        Assert.Same(provider, Core.GetService<IProvider>());
        Assert.Null(Core.GetService<IDisposable>());
        Core.Initialize(ok => result = ok);

        Assert.False(result);
        Assert.Contains("Service 'Independent' requires 'IDisposable', which is not registered.", scope.Texts);
    }

    private interface IProvider;

    /// <summary>
    /// Completes both steps synchronously, which lets tests assert right after Core.Initialize
    /// returns. Entries use GetType().Name, so they carry the name of the derived class.
    /// </summary>
    private abstract class Recorded(List<string> journal, params Type[] requires) : ICoreService
    {
        public IReadOnlyList<Type> RequiredServices => requires;

        public void Initialize(Action<bool> done)
        {
            journal.Add("init " + GetType().Name);
            done(true);
        }

        public void Deinitialize(Action done)
        {
            journal.Add("stop " + GetType().Name);
            done();
        }
    }

    private sealed class Provider(List<string> journal) : Recorded(journal), IProvider;

    private sealed class Middle(List<string> journal) : Recorded(journal, typeof(IProvider));

    /// <summary>
    /// Requirements may name a concrete class or an interface; this one mixes both and reaches
    /// Provider directly as well as through Middle. Provider must still start only once.
    /// </summary>
    private sealed class Consumer(List<string> journal) : Recorded(journal, typeof(Middle), typeof(IProvider));

    private sealed class Independent(List<string> journal, params Type[] requires) : Recorded(journal, requires);

    private sealed class CycleA() : Recorded([], typeof(CycleB));

    private sealed class CycleB() : Recorded([], typeof(CycleA));

    private sealed class Failing : ICoreService
    {
        /// <summary>
        /// True unless a test sets it, so a plain Failing brings the whole start-up down.
        /// </summary>
        public bool FailsCoreInitialization { get; init; } = true;

        public void Initialize(Action<bool> done) => done(false);

        public void Deinitialize(Action done) => done();
    }

    private sealed class Slow : ICoreService
    {
        /// <summary>
        /// Holds Core's callback from Initialize until Complete is called. Calling Complete before
        /// Core has started this service would hit null.
        /// </summary>
        private Action<bool>? pending;

        public void Initialize(Action<bool> done) => pending = done;

        public void Complete(bool ok) => pending!(ok);

        public void Deinitialize(Action done) => done();
    }
}
