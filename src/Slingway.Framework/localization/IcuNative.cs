using System.Globalization;
using System.Runtime.InteropServices;

namespace Slingway.Framework.Localization;

/// <summary>
/// Entry points of the system's ICU that the managed wrapper does not expose. ICU exports its C functions
/// under versioned names ("u_shapeArabic_72"), so the version is read from the loaded ICU at run time.
/// </summary>
internal static unsafe class IcuNative
{
    // u_shapeArabic options (ushape.h).
    public const uint ShapeLettersShape = 0x08;
    public const uint ShapeLengthGrowShrink = 0x00;
    public const uint ShapeTextDirectionLogical = 0x00;

    // U_BUFFER_OVERFLOW_ERROR: the destination was too small; the return value is the needed length.
    public const int BufferOverflowError = 15;

    private static readonly delegate* unmanaged<char*, int, char*, int, uint, int*, int> shapeArabic;

    public static string? LoadError { get; }

    static IcuNative()
    {
        try
        {
            string version = Icu.Wrapper.IcuVersion;
            string major = version.Split('.')[0];
            if (!int.TryParse(major, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                LoadError = $"ICU reported an unreadable version '{version}'";
                return;
            }
            IntPtr library = LoadCommonLibrary(major);
            if (library == IntPtr.Zero)
            {
                LoadError = $"the ICU common library of version {major} was not found";
                return;
            }
            if (NativeLibrary.TryGetExport(library, "u_shapeArabic_" + major, out IntPtr symbol) ||
                NativeLibrary.TryGetExport(library, "u_shapeArabic", out symbol))
                shapeArabic = (delegate* unmanaged<char*, int, char*, int, uint, int*, int>)symbol;
            else
                LoadError = $"the ICU common library of version {major} has no u_shapeArabic";
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
                                      or BadImageFormatException or InvalidOperationException)
        {
            LoadError = "ICU could not be loaded: " + e.Message;
        }
    }

    public static bool HasShaping => shapeArabic != null;

    /// <summary>Calls u_shapeArabic; answers the output length, or a negative ICU error code.</summary>
    public static int ShapeArabic(ReadOnlySpan<char> source, Span<char> destination, uint options)
    {
        if (shapeArabic == null) return -1;
        int error = 0;
        int length;
        fixed (char* src = source)
        fixed (char* dst = destination)
            length = shapeArabic(src, source.Length, dst, destination.Length, options, &error);
        if (error == BufferOverflowError) return -BufferOverflowError;
        return error > 0 ? -error : length;
    }

    private static IntPtr LoadCommonLibrary(string major)
    {
        string[] names = OperatingSystem.IsWindows()
            ? ["icuuc" + major + ".dll", "icuuc.dll"]
            : OperatingSystem.IsMacOS()
                ? ["libicuuc." + major + ".dylib", "libicuuc.dylib"]
                : ["libicuuc.so." + major, "libicuuc.so"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out IntPtr handle)) return handle;
        return IntPtr.Zero;
    }
}
