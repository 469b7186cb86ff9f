/*
 * Tests how ConsentService asks for consent, stores the answers and reports changes, using
 * scripted views in place of real popups. Views and status stores are registered by name in a
 * TypeRegistry, and the configuration node refers to them by those names. The Start helpers build
 * the service, initialize it and wait for automatic asking to end; tests then ask explicitly or
 * inspect statuses. All services within a test share one preference store, so starting a second
 * one behaves like the next launch. TaskPump completes the asynchronous requests on the test
 * thread.
 */
using Slingway.Engine.Prefs;
using Slingway.Framework.Modules;
using Slingway.Framework.Privacy;
using Slingway.Framework.Tests.Localization;

namespace Slingway.Framework.Tests.Privacy;

public sealed class ConsentServiceTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly InMemoryPreferenceStore prefs = new();
    private readonly TypeRegistry types = new();
    /// <summary>
    /// Filled by the scripted views with entries such as "Both:Analytics,Profiling", giving the
    /// view name and the types it was asked for, in the order shown.
    /// </summary>
    private readonly List<string> shown = [];

    public ConsentServiceTests()
    {
        // Tests select this store by putting "Prefs" in the configuration node. Without it,
        // answers would not land in the preferences that the assertions read.
        types.Register<IConsentStatusData>("Prefs", () => new PreferencesConsentStatusData(() => prefs));
        types.Register<IAdvertisingIdentifierStatusData>("NoIdentifier",
            () => new PlatformAdvertisingIdentifierStatusData(new UnavailableAdvertisingIdentifierRequest(), () => prefs));
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Registers a view that gives the same answer for the types it is asked about. Call it before
    /// Start, since a configured view name the registry doesn't know is logged as an error during
    /// start-up.
    /// </summary>
    private void View(string name, ConsentType supported, ConsentStatus answer = ConsentStatus.Granted) =>
        types.Register<IConsentView>(name, () => new ScriptedConsentView(supported, ScriptedConsentView.Answering(answer, shown, name)));

    private static ConsentTypeViewConfiguration Config(ConsentType type, string view, bool automatic = false) =>
        new() { consentType = type, consentViewTypeName = view, askForConsentAutomatically = automatic };

    private ConsentService Start(params ConsentTypeViewConfiguration[] configurations) =>
        Start(new ConsentConfigNode { consentStatusDataTypeName = "Prefs", consentTypeViewConfigurations = configurations.ToList() });

    /// <summary>
    /// Returns only after automatic asking has ended, so ConsentStatusChanged handlers added to the
    /// result miss those changes. A test that needs them must build the service itself and
    /// subscribe before Initialize.
    /// </summary>
    private ConsentService Start(ConsentConfigNode node)
    {
        var service = new ConsentService(() => node, types);
        service.Initialize();
        TaskPump.Wait(service.AutomaticRequest);
        return service;
    }

    [Fact]
    public void TwoConfigurationsOfOneView_ShowItOnceWithBothTypes()
    {
        View("Both", ConsentType.All);
        ConsentService service = Start(Config(ConsentType.Analytics, "Both"), Config(ConsentType.Profiling, "Both"));
        // Asks for Analytics alone, but both configurations name the same view, so it is shown
        // once for both types. Its answer is applied to Profiling too, although nobody asked for
        // that one.
        ConsentViewResult result = TaskPump.Run(service.AskForConsentAsync(ConsentType.Analytics));
        Assert.Equal(["Both:Analytics,Profiling"], shown);
        Assert.True(result.IsSuccess);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Profiling));
    }

    [Fact]
    public void AutomaticAsking_ShowsThePrivacyPolicyViewFirstAndStoresTheAnswers()
    {
        View("AnalyticsView", ConsentType.Analytics, ConsentStatus.Denied);
        View("PolicyView", ConsentType.PrivacyPolicy);
        var changes = new List<string>();
        var node = new ConsentConfigNode
        {
            consentStatusDataTypeName = "Prefs",
            consentTypeViewConfigurations = [Config(ConsentType.Analytics, "AnalyticsView", true), Config(ConsentType.PrivacyPolicy, "PolicyView", true)],
        };
        var service = new ConsentService(() => node, types);
        // Subscribed before Initialize, because automatic asking starts there and the Start helper
        // would return too late to observe it.
        service.ConsentStatusChanged += (t, s) => changes.Add($"{t}={s}");
        service.Initialize();
        TaskPump.Wait(service.AutomaticRequest);

        Assert.Equal(["PolicyView:PrivacyPolicy", "AnalyticsView:Analytics"], shown);
        Assert.Equal(["PrivacyPolicy=Granted", "Analytics=Denied"], changes);
        Assert.Equal((int)ConsentStatus.Granted, prefs.GetInt("consent_status_PrivacyPolicy"));
        Assert.Equal((int)ConsentStatus.Denied, prefs.GetInt("consent_status_Analytics"));

        // The next launch asks for nothing: both are known.
        shown.Clear();
        // Reads the same preferences as the first service. Analytics was denied, so this also
        // shows that a refusal counts as an answer and is not asked about again.
        Start(node.consentTypeViewConfigurations.ToArray());
        Assert.Empty(shown);
    }

    [Fact]
    public void ViewError_LeavesEveryStatusUnchanged()
    {
        View("PolicyView", ConsentType.PrivacyPolicy);
        // PolicyView would answer Granted, but the request covers both views and this one fails.
        // The request is applied as a whole or not at all: no status, no event and no stored key
        // may remain from the view that succeeded.
        types.Register<IConsentView>("Failing", () => new ScriptedConsentView(ConsentType.Analytics,
            _ => Task.FromResult(ConsentViewResult.Failure("player closed the app"))));
        ConsentService service = Start(Config(ConsentType.PrivacyPolicy, "PolicyView"), Config(ConsentType.Analytics, "Failing"));
        var changes = 0;
        service.ConsentStatusChanged += (_, _) => changes++;

        ConsentViewResult result = TaskPump.Run(service.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics));

        Assert.Equal("player closed the app", result.Error);
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Equal(0, changes);
        Assert.False(prefs.HasKey("consent_status_PrivacyPolicy"));
    }

    [Fact]
    public void MaskQuery_AnswersUnknownWithAWarning()
    {
        ConsentService service = Start();
        // Setting accepts several types combined and applies the status to each. Reading does not,
        // as the combined types could hold different statuses, so the combined query gives Unknown
        // plus a warning even though both are Granted.
        service.SetConsentStatus(ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentStatus.Granted);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.PrivacyPolicy | ConsentType.Analytics));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support " +
                        "'consentType' parameter in form of bitmask.", log.Warnings);
    }

    [Fact]
    public void SetConsentStatus_RaisesNoEvent()
    {
        ConsentService service = Start();
        int changes = 0;
        service.ConsentStatusChanged += (_, _) => changes++;
        // Only answers that come from views raise the event. Code that sets a status directly
        // already knows about the change, but the value is stored all the same.
        service.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Denied);
        Assert.Equal(0, changes);
        Assert.Equal((int)ConsentStatus.Denied, prefs.GetInt("consent_status_Profiling"));
    }

    [Fact]
    public void DesktopAdvertisingIdentifier_IsDeniedFromTheFirstLaunch()
    {
        ConsentService service = Start();
        // Nothing was asked or set before this line: where no advertising identifier can be
        // requested, start-up itself settles the status as Denied and saves it. The later attempt
        // to set Granted is ignored with a warning.
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Equal((int)ConsentStatus.Denied, prefs.GetInt("consent_status_AdvertisingIdentifier"));
        service.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Contains("You can't set advertising identifier consent status. This action will have no effect!", log.Warnings);
    }

    [Fact]
    public void PlatformAnswer_IsStoredOnTheMainThreadAndWaitedFor()
    {
        var request = new LaterRequest();
        var source = new PlatformAdvertisingIdentifierStatusData(request, () => prefs);
        // Starts the platform request and stays incomplete until the answer has been processed.
        // Reading the status meanwhile gives Unknown and must not issue another request.
        Task initialized = source.WaitForInitialization();
        Assert.False(initialized.IsCompleted);
        Assert.Equal(ConsentStatus.Unknown, source.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Equal(1, request.Requests);                       // no second request while one runs

        // The platform may answer on any thread. After the join the answer has been given, yet
        // nothing is stored until TaskPump.Wait lets the test thread process it, which keeps
        // preference writes on the main thread.
        var worker = new Thread(() => request.Answer!(true));
        worker.Start();
        worker.Join();
        Assert.False(prefs.HasKey("consent_status_AdvertisingIdentifier"));   // not before the main thread runs it
        TaskPump.Wait(initialized);
        Assert.Equal(ConsentStatus.Granted, source.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void ViewNotCoveringItsTypes_IsAConfigurationError()
    {
        // Registers the real view under its class name. It cannot ask for the advertising
        // identifier, so the request is refused with an error result and a logged error instead of
        // showing a popup for the wrong type.
        types.Register<IConsentView, PrivacyPolicyView>();
        ConsentService service = Start(Config(ConsentType.AdvertisingIdentifier, "PrivacyPolicyView"));
        ConsentViewResult result = TaskPump.Run(service.AskForConsentAsync(ConsentType.AdvertisingIdentifier));
        Assert.Equal("Configuration error. Invalid consent type for view.", result.Error);
        Assert.Contains("ConsentService AskForConsentAsync 'Slingway.Framework.Privacy.PrivacyPolicyView' does not support all " +
                        "consent types requested. Check 'ConsentConfigNode'", log.Errors);
    }

    [Fact]
    public void ConfigurationProblems_AreLoggedAndDegrade()
    {
        var node = new ConsentConfigNode { consentStatusDataTypeName = "Nope", consentManagementViewTypeName = "" };
        ConsentService service = Start(node);
        Assert.Contains("ConsentService AskForConsentAutomatically 'ConsentConfigNode' is not configured. This is required " +
                        "for ConsentService to work.", log.Errors);
        Assert.Contains("ConsentStatusData could not create instance of 'Nope'. Consent statuses won't be saved. Check " +
                        "'ConsentConfigNode'", log.Errors);
        // With no usable status store the service keeps running, but this value has nowhere to go,
        // so the next read gives Unknown.
        service.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.Analytics));

        Start(Config(ConsentType.Analytics, "Missing"));
        Assert.Contains("ConsentService consent view type 'Missing' not found. Check 'ConsentConfigNode'.", log.Errors);

        // Uses the service from the first node, not the one started just above. A missing
        // management view comes back as an error result, not as an exception.
        Assert.Equal("Configuration consent view is not configured.", TaskPump.Run(service.OpenConsentManagementAsync()).Error);
    }

    [Fact]
    public void ManagementView_ShowsAllTypesAndAppliesItsAnswer()
    {
        View("Manage", ConsentType.All, ConsentStatus.Denied);
        // The management view is configured apart from the per-type views, so an empty list is
        // enough here. It is asked for all five types at once, and its single Denied is applied to
        // them, checked on the last type.
        var node = new ConsentConfigNode { consentStatusDataTypeName = "Prefs", consentTypeViewConfigurations = [], consentManagementViewTypeName = "Manage" };
        ConsentService service = Start(node);
        ConsentViewResult result = TaskPump.Run(service.OpenConsentManagementAsync());
        Assert.True(result.IsSuccess);
        Assert.Equal(["Manage:PrivacyPolicy,Analytics,Profiling,AdvertisingIdentifier,Over16YearsOld"], shown);
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(ConsentType.Over16YearsOld));
    }

    [Fact]
    public void AutomaticAskingThatThrows_IsLogged()
    {
        // The exception is thrown inside the automatic request, where no caller could catch it. It
        // must end up in the log, and Start must still return normally.
        types.Register<IConsentView>("Throwing", () => new ScriptedConsentView(ConsentType.PrivacyPolicy,
            _ => throw new InvalidOperationException("popup broke")));
        Start(Config(ConsentType.PrivacyPolicy, "Throwing", automatic: true));
        Assert.Contains(log.Errors, e => e.StartsWith("Asking for consent at start failed:", StringComparison.Ordinal) && e.Contains("popup broke"));
    }

    [Fact]
    public void AnswerFromAWorkerThread_ContinuesOnTheMainThread()
    {
        // Lets the test decide when and on which thread the view answers. SetResult can run
        // waiting continuations on the calling thread, so without a switch back to the main thread
        // the change event would be raised on the worker.
        var answer = new TaskCompletionSource<ConsentViewResult>();
        types.Register<IConsentView>("Late", () => new ScriptedConsentView(ConsentType.Profiling, _ => answer.Task));
        ConsentService service = Start(Config(ConsentType.Profiling, "Late"));
        int mainThread = Environment.CurrentManagedThreadId;
        int raisedOn = -1;
        service.ConsentStatusChanged += (_, _) => raisedOn = Environment.CurrentManagedThreadId;

        Task<ConsentViewResult> asking = service.AskForConsentAsync(ConsentType.Profiling);
        var worker = new Thread(() => answer.SetResult(new ConsentViewResult([(ConsentType.Profiling, ConsentStatus.Granted)])));
        worker.Start();
        worker.Join();
        TaskPump.Run(asking);

        Assert.Equal(mainThread, raisedOn);
    }

    [Fact]
    public void CorruptedStoredStatus_ReadsUnknown()
    {
        // Written before the service starts, as if left over from an earlier run. 77 matches no
        // consent status, so it must read as Unknown with a warning that names the key and the
        // number, instead of being cast blindly.
        prefs.SetInt("consent_status_Analytics", 77);
        ConsentService service = Start();
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(ConsentType.Analytics));
        Assert.Contains(log.Warnings, w => w.StartsWith("Stored consent status 'consent_status_Analytics' holds 77", StringComparison.Ordinal));
    }

    /// <summary>
    /// Accepts each request by returning true but never answers by itself. The test calls the
    /// stored Answer when it chooses, and the counter reveals repeated requests. Answer stays null
    /// until the first request has been made.
    /// </summary>
    private sealed class LaterRequest : IAdvertisingIdentifierRequest
    {
        public int Requests { get; private set; }
        public Action<bool>? Answer { get; private set; }

        public bool TryRequest(Action<bool> answer)
        {
            Requests++;
            Answer = answer;
            return true;
        }
    }
}
