/*
 * Maps each consent type to an integer property in a data container, keyed by ConsentKeys.Of.
 * Property and Container look the container up afresh on each call, so a service that appears
 * later is picked up. When no container is found, an error is logged, reads give Unknown and
 * writes are dropped.
 */
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Privacy;

/// <summary>Consent statuses in the framework data service's default local container.</summary>
public class DataServiceConsentStatusData : IConsentStatusData
{
    private readonly Func<IDataService?> dataService;

    public DataServiceConsentStatusData() : this(() => Core.Data)
    {
    }

    public DataServiceConsentStatusData(Func<IDataService?> dataService)
    {
        this.dataService = dataService;
    }

    public Task WaitForInitialization()
    {
        IDataContainer? container = Container();
        // A missing container counts as ready, so callers do not wait for an event that nothing
        // would raise.
        if (container == null || container.IsInitialized) return Task.CompletedTask;
        var initialized = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnInitialized(IDataContainer c)
        {
            c.Initialized -= OnInitialized;
            initialized.TrySetResult();
        }
        container.Initialized += OnInitialized;
        // Checked again after subscribing, because the container may become ready between the
        // first check and the subscription, and the event would then be missed. TrySetResult
        // tolerates both paths running.
        if (container.IsInitialized) OnInitialized(container);
        return initialized.Task;
    }

    public ConsentStatus GetConsentStatus(ConsentType type)
    {
        SmartProperty<int>? property = Property(type);
        if (property == null) return ConsentStatus.Unknown;
        // An integer that matches no ConsentStatus member reads as Unknown, so callers never
        // receive an undefined value.
        return Enum.IsDefined((ConsentStatus)property.Value) ? (ConsentStatus)property.Value : ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType type, ConsentStatus status)
    {
        SmartProperty<int>? property = Property(type);
        if (property != null) property.Value = (int)status;
    }

    /// <summary>
    /// SetConsentStatus has already put the value into the container's property, so no further step
    /// is taken here.
    /// </summary>
    public Task<bool> SaveConsentStatuses() => Task.FromResult(true);

    private SmartProperty<int>? Property(ConsentType type) =>
        Container()?.GetIntProperty(ConsentKeys.Of(type), (int)ConsentStatus.Unknown);

    private IDataContainer? Container()
    {
        IDataService? service = dataService();
        if (service == null)
        {
            Log.ErrorFormat("{0} not found. Make sure Data module is installed when using '{1}'.", "IDataService",
                nameof(DataServiceConsentStatusData));
            return null;
        }
        if (string.IsNullOrEmpty(service.DefaultLocalContainerKey) || service.DefaultLocalContainer == null)
        {
            Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.",
                nameof(DataServiceConsentStatusData), "DefaultLocalContainerKey");
            return null;
        }
        return service.DefaultLocalContainer;
    }
}
