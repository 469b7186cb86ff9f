/*
 * Turns the named receiver's callback into a C# event: GetOrCreate registers the callback, the
 * view then subscribes to PopupClosed, and Destroy removes the receiver once the popup has closed
 * or showing it has failed.
 */
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>The named receiver the popup calls back when it closes; exists only while a popup is showing.</summary>
public sealed class PrivacyPolicyViewController
{
    public const string ClosedMethod = "NativePopupClosed";

    private readonly NativeReceivers receivers;

    private PrivacyPolicyViewController(NativeReceivers receivers)
    {
        this.receivers = receivers;
    }

    public event Action<string?>? PopupClosed;

    public static PrivacyPolicyViewController GetOrCreate(NativeReceivers receivers)
    {
        var controller = new PrivacyPolicyViewController(receivers);
        receivers.GetOrCreate(PrivacyPolicyView.ProxyObjectName).On(ClosedMethod, controller.NativePopupClosed);
        return controller;
    }

    public void NativePopupClosed(string? text) => PopupClosed?.Invoke(text);

    /// <summary>
    /// Removal goes by the shared name, not by controller instance.
    /// </summary>
    public void Destroy() => receivers.Destroy(PrivacyPolicyView.ProxyObjectName);
}
