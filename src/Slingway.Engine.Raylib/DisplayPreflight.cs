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
        using var hold = Acquire(out var error);
        return error;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed. Holding it while the window is created
    /// matters: an X server that resets when its last client leaves (a virtual display's default) refuses
    /// connections for a moment, and the window library would crash on that instead of failing.
    /// </summary>
    public static IDisposable? Acquire(out string? error)
    {
        error = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            error = "no display (DISPLAY is not set); run in a desktop session or under xvfb-run";
            return null;
        }
        // Xlib is not thread-safe before XInitThreads, so connections are never opened concurrently.
        lock (Gate)
        {
            try
            {
                // A resetting server comes back within milliseconds; an absent one never does.
                for (int attempt = 0; attempt < 20; attempt++)
                {
                    var handle = XOpenDisplay(IntPtr.Zero);
                    if (handle != IntPtr.Zero) return new Connection(handle);
                    Thread.Sleep(50);
                }
                error = $"cannot open X display '{display}'";
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                error = "the X11 client library (libX11.so.6) is not installed";
                return null;
            }
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr handle = handle;

        public void Dispose()
        {
            lock (Gate)
            {
                if (handle == IntPtr.Zero) return;
                XCloseDisplay(handle);
                handle = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
