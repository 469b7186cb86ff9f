using Slingway.Framework.Modules;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Privacy;

/// <summary>
/// The advertising-identifier consent as the platform answers it, kept in the preferences under the type's key.
/// A platform that cannot make the request gets <see cref="ConsentStatus.Denied"/> at once, so nothing waits
/// for an answer that never comes.
/// </summary>
public class PlatformAdvertisingIdentifierStatusData : IAdvertisingIdentifierStatusData
{
    private readonly IAdvertisingIdentifierRequest request;
    private readonly Func<IPreferenceStore?> preferences;
    private TaskCompletionSource? running;

    /// <summary>The desktop form: no identifier to ask for, over the process-wide preference store.</summary>
    public PlatformAdvertisingIdentifierStatusData()
        : this(new UnavailableAdvertisingIdentifierRequest(), () => Core.GetService<IPreferenceStore>())
    {
    }

    public PlatformAdvertisingIdentifierStatusData(IAdvertisingIdentifierRequest request, Func<IPreferenceStore?> preferences)
    {
        this.request = request;
        this.preferences = preferences;
        StartRequest();
    }

    public Task WaitForInitialization() => running?.Task ?? Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType type)
    {
        IPreferenceStore? store = preferences();
        if (store != null && store.HasKey(ConsentKeys.Of(ConsentType.AdvertisingIdentifier)))
            return PreferencesConsentStatusData.Read(store, ConsentType.AdvertisingIdentifier);
        if (running == null) StartRequest();
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType type, ConsentStatus status) =>
        Log.Warning("You can't set advertising identifier consent status. This action will have no effect!");

    public Task<bool> SaveConsentStatuses() => Task.FromResult(true);

    private void StartRequest()
    {
        var pending = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        running = pending;
        bool started;
        try
        {
            // The platform may answer on any thread; the preferences are written on the main thread.
            started = request.TryRequest(trackingEnabled => ThreadUtility.ExecuteOnMainThread(() =>
            {
                Store(trackingEnabled ? ConsentStatus.Granted : ConsentStatus.Denied);
                running = null;
                pending.TrySetResult();
            }));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Advertising identifier request failed: {0}", e.Message);
            started = false;
        }
        if (started) return;
        Store(ConsentStatus.Denied);
        running = null;
        pending.TrySetResult();
    }

    private void Store(ConsentStatus status)
    {
        IPreferenceStore? store = preferences();
        if (store == null) return;
        if (PreferencesConsentStatusData.Read(store, ConsentType.AdvertisingIdentifier) == status
            && store.HasKey(ConsentKeys.Of(ConsentType.AdvertisingIdentifier))) return;
        store.SetInt(ConsentKeys.Of(ConsentType.AdvertisingIdentifier), (int)status);
        store.Save();
    }
}
