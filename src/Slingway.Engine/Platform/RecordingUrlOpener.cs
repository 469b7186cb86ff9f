using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Platform;

/// <summary>An opener for tests and headless runs: applies the same rules as the desktop one and records instead of opening.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();
    readonly List<string> refused = new();

    /// <summary>Accepted addresses in normalised form, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Refused addresses as given, in order.</summary>
    public IReadOnlyList<string> Refused => refused;

    public bool OpenUrl(string url)
    {
        if (!WebAddressPolicy.TryAccept(url, out var address, out var reason))
        {
            refused.Add(url);
            EngineLog.Warning($"Refused to open '{WebAddressPolicy.ForLog(url)}': {reason}.");
            return false;
        }
        opened.Add(address);
        EngineLog.Info($"Open URL (recorded, not opened): {WebAddressPolicy.ForLog(address)}");
        return true;
    }
}
