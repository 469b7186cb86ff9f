/*
 * Checks that one registry reset restores process-wide static state. Pieces builds a table in
 * which a row pairs an action that changes one static API with a check that it is at its default.
 * The test resets, confirms the defaults, applies the changes, confirms that they took, resets
 * again and repeats the first check. The table is built once and reused, because its closures
 * share the objects they set and later compare against. To cover another static API, add a row.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Utility;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.Tests.Core;
using Application = Slingway.Framework.Utility.Application;

namespace Slingway.Game.Tests;

/// <summary>One registry reset puts every piece of process state that a static API exposes back to its default.</summary>
[Collection(RegistryCollection.Name)]   // resets the process registry itself, not a test scope
public sealed class ProcessStateResetTests : IDisposable
{
    /// <summary>
    /// The test changes state that outlives it, so a run that fails halfway must still not leave
    /// its sinks, clocks or thread id to the tests after it.
    /// </summary>
    public void Dispose() => Registry.Reset();

    /// <summary>
    /// Does nothing when shown and reports no answer, so the view that opened it still counts as
    /// showing when the test checks. A popup that closed itself would leave nothing for the reset
    /// to undo.
    /// </summary>
    private sealed class NeverClosingPopup : IPrivacyPopup
    {
        public void ConfigureTosAndPrivacyPolicyPopup(bool pauseGame) { }

        public void ShowTosAndPrivacyPolicyPopup(string title, string description, string termsButton,
            string privacyButton, string acceptButton, string termsUrl, string privacyUrl) { }
    }

    /// <summary>
    /// Its only role is to be a different type from StandardEngineConsole, which is what the row's
    /// check looks for.
    /// </summary>
    private sealed class SilentConsole : IEngineConsole
    {
        public void Write(Severity severity, string message, object? context) { }
    }

    /// <summary>
    /// Builds the rows. Where the default is a known value, the check compares with it; for the
    /// font loader, service source, logger and clock it only asks that the object set here is gone.
    /// Checks must not disturb what they look at, which is why the Once row asks Happened rather
    /// than First.
    /// </summary>
    private static (string Name, Action Set, Func<bool> IsDefault)[] Pieces()
    {
        Action<EngineLogLevel, string> sink = (_, _) => { };
        Func<string, IFont?> loader = _ => null;
        Func<ILocalizationService?> services = () => null;
        Action feedback = () => { };
        var logger = new Logger();
        var clock = new ManualDateTimeClock(new DateTime(2020, 1, 1));
        // Shared by two closures: the handler that the Exceptions row subscribes raises it, and
        // the row's check clears and reads it to learn whether that handler is still attached.
        bool wouldThrowHeard = false;
        return
        [
            ("EngineLog.Sink", () => EngineLog.Sink = sink, () => EngineLog.Sink is null),
            ("EngineLog.MinimumLevel", () => EngineLog.MinimumLevel = EngineLogLevel.Error,
                () => EngineLog.MinimumLevel == EngineLogLevel.Info),
            ("Once", () => Once.First("reset test"), () => !Once.Happened("reset test")),
            ("Application", () => Application.CacheRuntimeValues("data", "persistent", "cache", "content", true),
                () => Application.DataPath == "" && Application.PersistentDataPath == "" && Application.TemporaryCachePath == ""
                      && Application.StreamingAssetsPath == "" && !Application.IsBatchMode && !Application.IsCached),
            ("FontsConfig.ContentRoot", () => FontsConfig.ContentRoot = "/nowhere",
                () => FontsConfig.ContentRoot == Path.Combine(AppContext.BaseDirectory, "content")),
            ("FontsConfig.FontLoader", () => FontsConfig.FontLoader = loader, () => FontsConfig.FontLoader != loader),
            ("FontUtility.DefaultFont", () => FontUtility.DefaultFont = new FixedAdvanceFont(),
                () => FontUtility.DefaultFont is null),
            ("LanguageButton.ClickFeedback", () => LanguageButton.ClickFeedback = feedback,
                () => LanguageButton.ClickFeedback is null),
            ("LocalizedLabelController.DefaultServiceSource", () => LocalizedLabelController.DefaultServiceSource = services,
                () => LocalizedLabelController.DefaultServiceSource != services),
            ("WebRequest.DispatchEventsToMainThreadByDefault", () => WebRequest.DispatchEventsToMainThreadByDefault = false,
                () => WebRequest.DispatchEventsToMainThreadByDefault),
            ("PrivacyPolicyView.IsShowing", () => _ = new PrivacyPolicyView(() => null, () => null, () => new NeverClosingPopup(),
                    Slingway.Framework.Modules.Core.Receivers).Show([(ConsentType.PrivacyPolicy, ConsentStatus.Unknown)]),
                () => !PrivacyPolicyView.IsShowing),
            ("Exceptions", () => { Exceptions.ThrowExceptions = true; Exceptions.WouldThrow += _ => wouldThrowHeard = true; },
                () =>
                {
                    // Leaves early while throwing is on, because the probe below would then throw
                    // instead of raising the event.
                    if (Exceptions.ThrowExceptions) return false;
                    // Cleared before each probe, since the check runs several times and an earlier
                    // result must not count.
                    wouldThrowHeard = false;
                    Exceptions.Throw(new InvalidOperationException("reset test"));
                    return !wouldThrowHeard;
                }),
            ("ThreadUtility", () =>
                {
                    // Order matters. This thread first becomes the main thread and dispatches
                    // once; only then does a worker hand over a callback, which stays pending
                    // because nothing dispatches afterwards. Posting before the dispatch would
                    // empty the queue again.
                    ThreadUtility.SetMainThreadId();
                    ThreadUtility.InvokeAwaitingCallbacks();
                    var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => { }));
                    worker.Start();
                    // Waits until the callback has been queued, so PendingCount doesn't depend on
                    // thread timing.
                    worker.Join();
                },
                () => !ThreadUtility.HasMainThread && !ThreadUtility.WasDispatched && ThreadUtility.PendingCount == 0),
            ("Log.Logger", () => Log.Logger = logger, () => Log.Logger != logger),
            ("EngineLogBridge", EngineLogBridge.Install, () => !EngineLogBridge.IsInstalled),
            ("EngineConsoleOutput.Console", () => EngineConsoleOutput.Console = new SilentConsole(),
                () => EngineConsoleOutput.Console is StandardEngineConsole),
            ("DebugMessage", () => { DebugMessage.Add("line"); DebugMessage.Flush(); },
                () => DebugMessage.Counter == 0 && DebugMessage.Text == ""),
            ("Performance", () => Performance.StartExecution("reset test"), () => Performance.RegisteredExecutions.Count == 0),
            ("GameController.ApplicationTargetFrameRate", () => GameController.ApplicationTargetFrameRate = 30,
                () => GameController.ApplicationTargetFrameRate == GameController.DefaultTargetFrameRate),
            ("ServerTime.Clock", () => ServerTime.Clock = clock, () => ServerTime.Clock != clock),
            ("TimeManager.GameplayTimeScale", () => TimeManager.GameplayTimeScale = 0.25f, () => TimeManager.GameplayTimeScale == 1f),
            ("CameraHolder.UsePosAnimation", () => CameraHolder.UsePosAnimation = false, () => CameraHolder.UsePosAnimation),
        ];
    }

    [Fact]
    public void Reset_PutsEveryStaticApiBackToItsDefault()
    {
        // Tests that ran earlier in this process may have left state behind, so the starting point
        // is set here rather than assumed.
        Registry.Reset();
        var pieces = Pieces();
        // Collecting the names instead of asserting row by row makes a failure list all the
        // offending pieces at once.
        Assert.Empty(pieces.Where(p => !p.IsDefault()).Select(p => p.Name + " starts changed"));
        foreach (var piece in pieces) piece.Set();
        // Guards against a row whose action has no effect: it would pass the last check without
        // proving anything. Where a check joins several values with &&, one changed value is
        // enough to pass here.
        Assert.Empty(pieces.Where(p => p.IsDefault()).Select(p => p.Name + " did not change"));

        Registry.Reset();

        // The same closures as before the reset, so the rows that compare by instance still know
        // which object must be gone.
        Assert.Empty(pieces.Where(p => !p.IsDefault()).Select(p => p.Name));
    }
}
