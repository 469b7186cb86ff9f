using System.Runtime.InteropServices;

namespace Slingway.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: without a reachable X display its bundled window
/// library crashes the process inside window creation instead of reporting an error.
/// </summary>
public static partial class DisplayPreflight
{
    private static readonly Lock Gate = new();

    /// <summary>Null when a window can be opened, else a one-line reason. Safe to call from any thread.</summary>
    public static string? Check()
    {
        // Xlib is not thread-safe before XInitThreads, so probes never overlap.
        lock (Gate) return Probe();
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display (DISPLAY is not set); run in a desktop session or under xvfb-run";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"cannot open X display '{display}'";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
