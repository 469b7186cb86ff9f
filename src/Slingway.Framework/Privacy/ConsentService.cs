/*
 * Turns the consent configuration into a ranked list of views and runs the asking flow over it.
 * Initialize resolves type names through the registry, prepares the store, merges and sorts the
 * views, then starts AskAutomatically without awaiting it. That method, like outside callers, goes
 * through AskForConsentAsync, which shows the matching views one after another and hands their
 * combined answers to Apply. OpenConsentManagementAsync ends in the same Apply, the one place that
 * raises ConsentStatusChanged. Initialize has to run before asking, since the view list is empty
 * until then.
 */
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>
/// Records consent per type, asks for missing consents through the configured views in priority order, offers
/// the management view, stores the answers and announces each change. Continues on the main thread after
/// every wait.
/// </summary>
public sealed class ConsentService : IConsentService, ICoreService
{
    public const string InvalidViewTypeError = "Configuration error. Invalid consent type for view.";
    public const string NoManagementViewError = "Configuration consent view is not configured.";

    private readonly Func<ConsentConfigNode?> nodeSource;
    private readonly TypeRegistry types;
    private readonly List<ConsentViewInfo> views = [];
    private string? managementViewType;
    /// <summary>
    /// Until Initialize replaces it, this has neither a store nor an identifier source, so reads
    /// give Unknown and writes are dropped.
    /// </summary>
    private ConsentStatusData data = new((IConsentStatusData?)null, null);

    public ConsentService() : this(() => Core.Configuration.GetNode<ConsentConfigNode>(ConsentConfigNode.NodeKey), Core.Types)
    {
    }

    /// <summary>
    /// A data object passed here is kept through every Initialize; without one, each Initialize
    /// builds a new ConsentStatusData from the configured store name.
    /// </summary>
    public ConsentService(Func<ConsentConfigNode?> nodeSource, TypeRegistry types, ConsentStatusData? data = null)
    {
        this.nodeSource = nodeSource;
        this.types = types;
        if (data != null) this.data = data;
        UseGivenData = data != null;
    }

    private bool UseGivenData { get; }

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The automatic request started by the last initialization; completes when it is done.</summary>
    public Task AutomaticRequest { get; private set; } = Task.CompletedTask;

    /// <summary>Registers the views, stores and the desktop's advertising-identifier source this framework ships.</summary>
    public static void RegisterDefaults(TypeRegistry registry)
    {
        registry.Register<IConsentStatusData, PreferencesConsentStatusData>();
        registry.Register<IConsentStatusData, DataServiceConsentStatusData>();
        registry.Register<IAdvertisingIdentifierStatusData, PlatformAdvertisingIdentifierStatusData>();
        registry.Register<IConsentView, PrivacyPolicyView>();
        registry.Register<IConsentView, AdvertisingIdentifierConsentView>();
    }

    /// <summary>
    /// Reports true without waiting for AutomaticRequest, so a view may still be open when start-up
    /// goes on.
    /// </summary>
    public void Initialize(Action<bool> done)
    {
        Initialize();
        done(true);
    }

    public void Initialize()
    {
        ConsentConfigNode node = nodeSource() ?? new ConsentConfigNode();
        if (!UseGivenData) data = new ConsentStatusData(node.consentStatusDataTypeName, types);

        views.Clear();
        foreach (ConsentTypeViewConfiguration configuration in node.consentTypeViewConfigurations ?? [])
        {
            if (!types.TryResolve(configuration.consentViewTypeName, out string? viewType))
            {
                Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", nameof(ConsentService),
                                configuration.consentViewTypeName, nameof(ConsentConfigNode));
                continue;
            }
            // The resolved name is compared, so entries using a short or former name still meet in
            // one view. A class listed for PrivacyPolicy and again for Analytics becomes one entry
            // with both flags, ranks 0 through PrivacyPolicy and is shown once.
            ConsentViewInfo? shared = views.Find(v => v.consentViewType == viewType);
            if (shared != null) shared.consentType |= configuration.consentType;
            else views.Add(new ConsentViewInfo(viewType, configuration.consentType));
        }
        // A stable sort: views of equal rank keep their configured order.
        List<ConsentViewInfo> sorted = views.OrderBy(v => ConsentPriority.IndexOf(v.consentType)).ToList();
        views.Clear();
        views.AddRange(sorted);

        managementViewType = null;
        if (!string.IsNullOrEmpty(node.consentManagementViewTypeName))
        {
            if (types.TryResolve(node.consentManagementViewTypeName, out string? management)) managementViewType = management;
            else
                Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", nameof(ConsentService),
                                node.consentManagementViewTypeName, nameof(ConsentConfigNode));
        }

        // Comes last because the call runs synchronously up to its first unfinished await and may
        // already read the views sorted above.
        AutomaticRequest = AskAutomatically(node);
    }

    public void Deinitialize(Action done) => done();

    public ConsentStatus GetConsentStatus(ConsentType type)
    {
        // A combined mask has no single answer, so it reads as Unknown, and so does None.
        if (ConsentPriority.IsSingle(type)) return data.GetConsentStatus(type);
        Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.",
                          nameof(ConsentService), nameof(GetConsentStatus), "consentType");
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType types, ConsentStatus status)
    {
        // Writes to the store without calling SaveConsentStatuses; a mask of None writes nothing.
        foreach (ConsentType type in ConsentPriority.SinglesOf(types)) data.SetConsentStatus(type, status);
    }

    public async Task<ConsentViewResult> AskForConsentAsync(ConsentType types)
    {
        // This wait may finish on any thread, so the next line brings the flow back to the main
        // thread before a view is created or shown.
        await data.WaitForInitialization().ConfigureAwait(false);
        await MainThreadAwaitable.Instance;

        var collected = new List<(ConsentType Type, ConsentStatus Status)>();
        // Iterates over a copy, because Initialize may clear and refill the list while a view is
        // open, and changing a List during foreach throws.
        foreach (ConsentViewInfo info in views.ToArray())
        {
            // One shared type is enough, and the view is then shown with its whole configured set:
            // asking for Analytics alone also presents PrivacyPolicy when one view holds both.
            if ((info.consentType & types) == 0) continue;
            if (!this.types.TryCreate(info.consentViewType, out IConsentView? view) ||
                (view.SupportedConsentTypes & info.consentType) != info.consentType)
            {
                Log.Error(string.Format("{0} {1} '{2}' does not support all consent types requested. Check '{3}'",
                                        nameof(ConsentService), nameof(AskForConsentAsync), info.consentViewType,
                                        nameof(ConsentConfigNode)));
                return ConsentViewResult.Failure(InvalidViewTypeError);
            }

            ConsentViewResult result = await view.Show(StatusesOf(info.consentType)).ConfigureAwait(false);
            await MainThreadAwaitable.Instance;
            // Leaves before Apply, so answers from earlier views are dropped too: if the first
            // view returns Granted and the second fails, nothing is stored or announced.
            if (!result.IsSuccess) return result;
            collected.AddRange(result.ConsentsStatuses);
        }
        await Apply(collected);
        return new ConsentViewResult(collected);
    }

    public async Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        // The name is null when none was configured or it did not resolve; both give the same
        // failure, without waiting for the store.
        if (managementViewType == null || !types.TryCreate(managementViewType, out IConsentView? view))
            return ConsentViewResult.Failure(NoManagementViewError);
        await data.WaitForInitialization().ConfigureAwait(false);
        await MainThreadAwaitable.Instance;
        ConsentViewResult result = await view.Show(StatusesOf(ConsentType.All)).ConfigureAwait(false);
        await MainThreadAwaitable.Instance;
        if (result.IsSuccess) await Apply(result.ConsentsStatuses);
        return result;
    }

    private List<(ConsentType Type, ConsentStatus Status)> StatusesOf(ConsentType mask) =>
        ConsentPriority.SinglesOf(mask).Select(t => (t, data.GetConsentStatus(t))).ToList();

    /// <summary>Stores each changed status and announces it at once, in the order the views gave them.</summary>
    private async Task Apply(IReadOnlyList<(ConsentType Type, ConsentStatus Status)> pairs)
    {
        bool changed = false;
        foreach ((ConsentType type, ConsentStatus status) in pairs)
        {
            // Each pair is compared with the store as it stands at that moment, so an unchanged
            // answer neither writes nor raises the event, and a repeated pair is announced once.
            if (data.GetConsentStatus(type) == status) continue;
            data.SetConsentStatus(type, status);
            changed = true;
            ConsentStatusChanged?.Invoke(type, status);
        }
        // One save covers the whole batch, after the handlers have run.
        if (changed) await data.SaveConsentStatuses().ConfigureAwait(false);
        await MainThreadAwaitable.Instance;
    }

    // Runs unawaited from Initialize; whatever goes wrong is logged, never lost.
    private async Task AskAutomatically(ConsentConfigNode node)
    {
        try
        {
            // Null and empty differ: a missing list is logged as an error, while an empty one
            // leaves the mask at None and ends quietly.
            if (node.consentTypeViewConfigurations == null)
            {
                Log.ErrorFormat("{0} {1} '{2}' is not configured. This is required for {0} to work.",
                                nameof(ConsentService), "AskForConsentAutomatically", nameof(ConsentConfigNode));
                return;
            }
            ConsentType mask = ConsentType.None;
            foreach (ConsentTypeViewConfiguration configuration in node.consentTypeViewConfigurations)
                if (configuration.askForConsentAutomatically) mask |= configuration.consentType;

            await data.WaitForInitialization().ConfigureAwait(false);
            await MainThreadAwaitable.Instance;
            // Statuses are read after the wait, as the platform's answer may arrive during it.
            // Granted and Denied types are not requested again: with PrivacyPolicy Granted and
            // Analytics Unknown, the request is for Analytics.
            ConsentType unknown = ConsentType.None;
            foreach (ConsentType type in ConsentPriority.SinglesOf(mask))
                if (data.GetConsentStatus(type) == ConsentStatus.Unknown) unknown |= type;
            if (unknown == ConsentType.None) return;

            ConsentViewResult result = await AskForConsentAsync(unknown);
            if (!result.IsSuccess) Log.WarningFormat("Asking for consent at start ended with the error: {0}", result.Error);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Asking for consent at start failed: {0}", e);
        }
    }
}
