namespace Slingway.Framework.Modules;

/// <summary>Persisted framework data, grouped in containers.</summary>
public interface IDataService
{
    /// <summary>Key of the default local container; empty when none is configured.</summary>
    string DefaultLocalContainerKey { get; }

    /// <summary>The default local container, or null when <see cref="DefaultLocalContainerKey"/> is empty.</summary>
    IDataContainer? DefaultLocalContainer { get; }

    IDataContainer GetContainer(string key);
}
