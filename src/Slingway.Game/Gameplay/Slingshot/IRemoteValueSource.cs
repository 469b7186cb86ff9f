using Slingway.Engine;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// Where gameplay reads remotely tuned values. The remote configuration registers one in the <see cref="Registry"/>;
/// without one every value keeps its authored default.
/// </summary>
public interface IRemoteValueSource
{
    bool IsReady { get; }

    /// <summary>Raised once the first values have arrived.</summary>
    event Action? RemoteConfigReady;

    /// <summary>Overwrites <paramref name="field"/> when the key is present and parses; leaves it otherwise.</summary>
    void GetRemoteValue(string key, ref bool field);

    /// <summary>The registered source, if any.</summary>
    static IRemoteValueSource? Current => Registry.Get<IRemoteValueSource>();
}
