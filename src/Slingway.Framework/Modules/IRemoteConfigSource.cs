namespace Slingway.Framework.Modules;

/// <summary>
/// Remote configuration values as the plug-ins deliver them. Register an implementation with
/// <see cref="Core.AddService"/>; the remote-configuration handler reads the framework patch from it.
/// </summary>
public interface IRemoteConfigSource
{
    /// <summary>Whether the plug-ins are initialized and values can be read.</summary>
    bool IsReady { get; }

    bool TryGetValue(string key, out string value);

    /// <summary>Raised when the plug-ins became ready or a new remote configuration was downloaded.</summary>
    event Action? Updated;
}
