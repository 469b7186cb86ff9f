/*
 * Routes each read and write by consent type through TargetOf, which picks either the configured
 * store or the platform's identifier source. The registry constructor creates both by name and
 * just logs when one cannot be made, while the other constructor takes them ready-made. Either may
 * be null, so the remaining methods work without them.
 */
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Privacy;

/// <summary>
/// The store the consent service uses: the configured store for every type but the advertising identifier,
/// whose status comes from the platform's source. A missing target reads <see cref="ConsentStatus.Unknown"/>.
/// </summary>
public sealed class ConsentStatusData
{
    private readonly IConsentStatusData? store;
    private readonly IAdvertisingIdentifierStatusData? advertisingIdentifier;

    public ConsentStatusData(string? storeTypeName, TypeRegistry types)
    {
        if (!types.TryCreate(storeTypeName, out store))
            Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'",
                nameof(ConsentStatusData), storeTypeName, nameof(ConsentConfigNode));

        // The source has no configured name, so the first registered one is taken. A class
        // registered under its full and short names is created the same way from either.
        string? sourceName = types.NamesOf<IAdvertisingIdentifierStatusData>().FirstOrDefault();
        if (sourceName == null || !types.TryCreate(sourceName, out advertisingIdentifier))
            Log.WarningFormat("{0} could not find implementation of '{1}' for current platform. Status of " +
                              "AdvertisingIdentifier consent will stay Unknown.", nameof(ConsentStatusData),
                              nameof(IAdvertisingIdentifierStatusData));
    }

    public ConsentStatusData(IConsentStatusData? store, IAdvertisingIdentifierStatusData? advertisingIdentifier)
    {
        this.store = store;
        this.advertisingIdentifier = advertisingIdentifier;
    }

    public bool HasStore => store != null;

    public async Task WaitForInitialization()
    {
        // Both targets are awaited, since a status read earlier could still be Unknown.
        if (advertisingIdentifier != null) await advertisingIdentifier.WaitForInitialization().ConfigureAwait(false);
        if (store != null) await store.WaitForInitialization().ConfigureAwait(false);
    }

    public ConsentStatus GetConsentStatus(ConsentType type) =>
        TargetOf(type)?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType type, ConsentStatus status) => TargetOf(type)?.SetConsentStatus(type, status);

    /// <summary>
    /// Saves the store alone; the result is false when there is none.
    /// </summary>
    public Task<bool> SaveConsentStatuses() => store?.SaveConsentStatuses() ?? Task.FromResult(false);

    private IConsentStatusData? TargetOf(ConsentType type) =>
        type == ConsentType.AdvertisingIdentifier ? advertisingIdentifier : store;
}
