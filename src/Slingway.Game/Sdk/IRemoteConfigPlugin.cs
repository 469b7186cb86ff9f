namespace Slingway.Game.Sdk;

/// <summary>
/// The remote-configuration plug-in as the provider drives it: initialize once with a minimum fetch interval, then
/// fetch whenever asked. Every callback reaches <see cref="IRemoteConfigCallbacks"/> on the main thread.
/// </summary>
public interface IRemoteConfigPlugin
{
    /// <summary>A short name for log lines ("content", "dev server").</summary>
    string Name { get; }

    void Initialize(int minimumFetchIntervalSeconds, IRemoteConfigCallbacks callbacks);

    void Fetch();
}

/// <summary>What a plug-in reports back; called on the main thread only.</summary>
public interface IRemoteConfigCallbacks
{
    void OnInitializeSucceeded();

    void OnInitializeFailed();

    /// <summary>The values as one JSON object; text that is not one is a failed fetch.</summary>
    void ConfigJsonReceiver(string json);

    void OnFetchFailed();
}
