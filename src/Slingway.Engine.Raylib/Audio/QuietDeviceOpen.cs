using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Slingway.Engine.Raylib.Audio;

/// <summary>
/// Opens the sound device with the libraries' own error output off. On a machine without sound, raylib and the
/// system sound library below it print a screenful of lines of their own; the backend's one warning says all a
/// player needs. Both are back to normal once the device is open (or not), so later trouble is still told.
/// </summary>
internal static unsafe class QuietDeviceOpen
{
    public static void Run(Action open)
    {
        using var quiet = RaylibLog.Quiet();
        var restoreAlsa = SilenceAlsa();
        try
        {
            open();
        }
        finally
        {
            if (restoreAlsa is not null) restoreAlsa(null);
        }
    }

    // The system sound library on Linux prints its errors through a handler it lets callers replace; null puts its
    // own back. It is loaded here under the name the audio code loads it by, so both reach the same copy.
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return null;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&IgnoreError);
        return setHandler;
    }

    // The handler is variadic; the arguments after the format are never read, so they need no declaring.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreError(nint file, int line, nint function, int error, nint format)
    {
    }
}
