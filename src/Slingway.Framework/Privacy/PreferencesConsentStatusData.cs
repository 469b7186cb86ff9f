/*
 * Reads and writes consent statuses through a preference store that is looked up on each call.
 * SetConsentStatus puts the integer into the store and SaveConsentStatuses then calls Save, so
 * callers make both calls to complete a change. Read is static and shared with
 * PlatformAdvertisingIdentifierStatusData, so both treat stored values alike.
 */
using Slingway.Framework.Modules;
using Slingway.Engine.Prefs;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Privacy;

/// <summary>Consent statuses as integers in the stored preferences, one key per type.</summary>
public class PreferencesConsentStatusData : IConsentStatusData
{
    private readonly Func<IPreferenceStore?> preferences;

    /// <summary>Uses the process-wide preference store.</summary>
    public PreferencesConsentStatusData() : this(() => Core.GetService<IPreferenceStore>())
    {
    }

    public PreferencesConsentStatusData(Func<IPreferenceStore?> preferences)
    {
        this.preferences = preferences;
    }

    /// <summary>
    /// Completes at once, as there is nothing to load beforehand: each read goes to the store
    /// directly.
    /// </summary>
    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType type) => Read(preferences(), type);

    public void SetConsentStatus(ConsentType type, ConsentStatus status)
    {
        IPreferenceStore? store = preferences();
        if (store == null)
        {
            Log.WarningFormat("No preference store: consent status of {0} is not saved.", type);
            return;
        }
        store.SetInt(ConsentKeys.Of(type), (int)status);
    }

    /// <summary>
    /// The result tells whether there was a store to save to.
    /// </summary>
    public Task<bool> SaveConsentStatuses()
    {
        IPreferenceStore? store = preferences();
        store?.Save();
        return Task.FromResult(store != null);
    }

    /// <summary>The stored status; absent or unreadable values read as <see cref="ConsentStatus.Unknown"/>.</summary>
    internal static ConsentStatus Read(IPreferenceStore? store, ConsentType type)
    {
        string key = ConsentKeys.Of(type);
        // HasKey is asked first, so an absent key is not mistaken for a stored 0.
        if (store == null || !store.HasKey(key)) return ConsentStatus.Unknown;
        int value = store.GetInt(key, 0);
        if (Enum.IsDefined((ConsentStatus)value)) return (ConsentStatus)value;
        Log.WarningFormat("Stored consent status '{0}' holds {1}, which is no status; reading it as Unknown.", key, value);
        return ConsentStatus.Unknown;
    }
}
