using System.Text.Json.Serialization;

namespace Slingway.Framework.Utility;

/// <summary>
/// Base of every configuration node: a typed settings object identified by a key and filled from its stored JSON
/// (public fields, by name). The configuration store tells a node when its content was replaced from outside.
/// </summary>
public abstract class ConfigNode
{
    public bool useThisConfig = true;
    public bool isUpToDateWithConfig = true;
    public string? cachedValue;

    [JsonIgnore]
    public abstract string Key { get; }

    [JsonIgnore]
    public virtual bool SupportsCache => true;

    [JsonIgnore]
    public virtual bool SupportsGoogleSheets => false;

    [JsonIgnore]
    public virtual bool WantsExternalUpdates => true;

    /// <summary>Raised on the node that was replaced; ask the store again for the new one.</summary>
    public event Action<ConfigNode>? UpdatedExternally;

    public event Action<ConfigNode>? ContainerUpdated;

    public virtual void OnWillSerialize()
    {
    }

    public virtual void OnDeserialization(object? sender)
    {
    }

    public virtual bool IsValid() => true;

    /// <summary>Fixes up stored values; answers whether anything changed.</summary>
    public virtual bool Validate() => false;

    public virtual void OnOwnerContainerUpdated()
    {
    }

    public virtual void OnContentExternallyUpdated()
    {
    }

    /// <summary>Called by the configuration store after it replaced this node's content.</summary>
    public void NotifyUpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke(this);
    }

    /// <summary>Called by the configuration store after the configuration as a whole changed.</summary>
    public void NotifyContainerUpdated()
    {
        OnOwnerContainerUpdated();
        ContainerUpdated?.Invoke(this);
    }
}
