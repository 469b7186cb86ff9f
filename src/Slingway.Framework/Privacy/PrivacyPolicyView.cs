using Slingway.Engine;
using Slingway.Framework.Localization;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>
/// The consent view that shows the privacy notice with links to the terms and the policy and one accept button.
/// Accepting grants every type it was asked about; there is no other way to close it.
/// </summary>
public sealed class PrivacyPolicyView : IConsentView
{
    public const string ProxyObjectName = "core_default_pp_tos_view";
    public const string AlreadyShowingError = "Can't show multiple consent screens at once";
    public const string NoPopupError = "There is no privacy popup to show.";

    // One popup at a time across every view instance: the service creates a fresh view per request.
    private static Showing S => Registry.GetOrCreate(static () => new Showing());

    private readonly Func<PrivacyPolicyViewConfigNode?> nodeSource;
    private readonly Func<ILocalizationService?> localization;
    private readonly Func<IPrivacyPopup?> popup;
    private readonly NativeReceivers receivers;

    public PrivacyPolicyView()
        : this(() => Core.Configuration.GetNode<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.NodeKey),
               () => Core.Localization, () => Core.GetService<IPrivacyPopup>(), Core.Receivers)
    {
    }

    public PrivacyPolicyView(Func<PrivacyPolicyViewConfigNode?> nodeSource, Func<ILocalizationService?> localization,
                             Func<IPrivacyPopup?> popup, NativeReceivers receivers)
    {
        this.nodeSource = nodeSource;
        this.localization = localization;
        this.popup = popup;
        this.receivers = receivers;
    }

    public ConsentType SupportedConsentTypes =>
        ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    public static bool IsShowing => Volatile.Read(ref S.Pending) != null;

    public async Task<ConsentViewResult> Show(IReadOnlyList<(ConsentType Type, ConsentStatus Status)> statuses)
    {
        Showing showing = S;
        if (Volatile.Read(ref showing.Pending) != null) return ConsentViewResult.Failure(AlreadyShowingError);
        IPrivacyPopup? target = popup();
        if (target == null)
        {
            Log.Error(NoPopupError);
            return ConsentViewResult.Failure(NoPopupError);
        }

        var pending = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Interlocked.CompareExchange(ref showing.Pending, pending, null) != null)
            return ConsentViewResult.Failure(AlreadyShowingError);
        PrivacyPolicyViewController controller = PrivacyPolicyViewController.GetOrCreate(receivers);
        void OnPopupClosed(string? text)
        {
            controller.PopupClosed -= OnPopupClosed;
            controller.Destroy();
            pending.TrySetResult(text);
        }
        controller.PopupClosed += OnPopupClosed;

        try
        {
            PrivacyPolicyViewConfigNode node = nodeSource() ?? new PrivacyPolicyViewConfigNode();
            target.ConfigureTosAndPrivacyPolicyPopup(node.pauseGameWhenDisplayingPopup);
            ILocalizationService? texts = localization();
            target.ShowTosAndPrivacyPolicyPopup(Text(texts, node.popupTitle), Text(texts, node.popupContent),
                Text(texts, node.termsOfServiceButtonLabel), Text(texts, node.privacyPolicyButtonLabel),
                Text(texts, node.acknowledgeButtonLabel), node.termsOfServiceUrl, node.privacyPolicyUrl);
            await pending.Task.ConfigureAwait(false);
            await MainThreadAwaitable.Instance;
        }
        catch
        {
            controller.PopupClosed -= OnPopupClosed;
            controller.Destroy();
            throw;
        }
        finally
        {
            Interlocked.CompareExchange(ref showing.Pending, null, pending);
        }
        return new ConsentViewResult(statuses.Select(s => (s.Type, ConsentStatus.Granted)).ToArray());
    }

    /// <summary>
    /// The configured text read as a translation key; the text itself when the key is not found, so a missing
    /// key never shows a diagnostic text on the notice, even with debug texts switched on.
    /// </summary>
    internal static string Text(ILocalizationService? localization, string configured)
    {
        if (localization == null || string.IsNullOrEmpty(configured)) return configured;
        return localization.TryGetString(configured, out string value) ? value : configured;
    }

    private sealed class Showing
    {
        public TaskCompletionSource<string?>? Pending;
    }
}
