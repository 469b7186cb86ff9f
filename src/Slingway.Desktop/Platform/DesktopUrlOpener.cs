using System.ComponentModel;
using System.Diagnostics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;

namespace Slingway.Desktop.Platform;

/// <summary>
/// Hands http and https addresses to the desktop's opener program as a single argument, with no shell in
/// between, so nothing in an address can become a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    readonly string program;
    readonly string[] leadingArguments;

    /// <param name="program">The opener to run; by default xdg-open, open (macOS) or explorer.exe (Windows).</param>
    /// <param name="leadingArguments">Arguments put before the address.</param>
    public DesktopUrlOpener(string? program = null, params string[] leadingArguments)
    {
        this.program = program ?? DefaultProgram();
        this.leadingArguments = leadingArguments;
    }

    public static string DefaultProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenUrl(string url)
    {
        if (!WebAddressPolicy.TryAccept(url, out var address, out var reason))
        {
            EngineLog.Warning($"Refused to open '{WebAddressPolicy.ForLog(url)}': {reason}.");
            return false;
        }

        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in leadingArguments) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(psi);
            EngineLog.Info($"Opened '{WebAddressPolicy.ForLog(address)}' with {program}.");
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Error($"Cannot open '{WebAddressPolicy.ForLog(address)}': starting {program} failed ({ex.Message}).");
            return false;
        }
    }
}
