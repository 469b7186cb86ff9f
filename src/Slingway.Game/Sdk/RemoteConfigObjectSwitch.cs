using Slingway.Engine;

namespace Slingway.Game.Sdk;

/// <summary>
/// Switches its object on or off from a remote flag: <see cref="remoteKey"/> read into <see cref="defaultEnabled"/>
/// once values are ready (now, or on the first successful fetch). An empty key leaves the object as authored.
/// </summary>
public sealed class RemoteConfigObjectSwitch : Component
{
    public string remoteKey = string.Empty;
    public bool defaultEnabled = true;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(remoteKey)) return;
        RemoteConfig.WhenReady(Apply);
    }

    private void Apply()
    {
        if (IsDestroyed) return;
        RemoteConfig.GetRemoteValue(remoteKey, ref defaultEnabled);
        GameObject.SetActive(defaultEnabled);
    }
}
