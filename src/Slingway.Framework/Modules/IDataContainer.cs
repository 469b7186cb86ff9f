using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>A named store of persisted text and integer properties.</summary>
public interface IDataContainer
{
    string Key { get; }

    bool IsInitialized { get; }

    /// <summary>Raised once when the container has loaded; check <see cref="IsInitialized"/> first.</summary>
    event Action<IDataContainer>? Initialized;

    bool HasProperty(string name);

    /// <summary>The persisted text property; writing its value stores it.</summary>
    SmartProperty<string> GetStringProperty(string name, string defaultValue);

    /// <summary>The persisted integer property; writing its value stores it.</summary>
    SmartProperty<int> GetIntProperty(string name, int defaultValue);

    void DeleteProperty(string name);

    void Save();
}
