/*
 * Binds ICU's C functions to function pointers once, in the static constructor, and wraps them in
 * thin methods that turn ICU status codes into return values or exceptions. A failed load does not
 * throw for the handled exception types; it leaves pointers null and a reason in LoadError, so
 * callers test HasShaping or HasBidi first. Bidi work runs in order: BidiOpen, BidiSetPara,
 * optionally BidiSetLine into a second opened object, then the reading methods, and BidiClose for
 * each opened object.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Slingway.Framework.Localization;

/// <summary>
/// The C entry points of the system's ICU that display text needs: Arabic shaping, which the managed wrapper
/// does not expose, and the bidirectional paragraph object, called directly so that a line is reordered into a
/// reused buffer. ICU exports its functions under versioned names ("u_shapeArabic_72"), so the version is read
/// from the loaded ICU at run time.
/// </summary>
internal static unsafe class IcuNative
{
    // u_shapeArabic options (ushape.h).
    public const uint ShapeLettersShape = 0x08;
    /// <summary>
    /// This option and the next are zero, so combining them with others changes no bits; they only
    /// name the behaviour chosen.
    /// </summary>
    public const uint ShapeLengthGrowShrink = 0x00;
    public const uint ShapeTextDirectionLogical = 0x00;

    // ubidi_writeReordered options (ubidi.h).
    public const ushort KeepBaseCombining = 0x01;
    /// <summary>
    /// Swaps paired characters in right-to-left runs, so that "(" is written as ")" and still opens
    /// towards its text.
    /// </summary>
    public const ushort DoMirroring = 0x02;
    public const ushort RemoveBidiControls = 0x08;

    // U_BUFFER_OVERFLOW_ERROR: the destination was too small; the return value is the needed length.
    public const int BufferOverflowError = 15;

    /// <summary>
    /// These signatures must match the C declarations exactly, since nothing checks them at run
    /// time. The trailing int* is ICU's status code, which must be zero on entry or ICU returns
    /// without working.
    /// </summary>
    private static readonly delegate* unmanaged<char*, int, char*, int, uint, int*, int> shapeArabic;
    private static readonly delegate* unmanaged<int, int, int*, IntPtr> bidiOpenSized;
    private static readonly delegate* unmanaged<IntPtr, void> bidiClose;
    private static readonly delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void> bidiSetPara;
    private static readonly delegate* unmanaged<IntPtr, sbyte, void> bidiOrderParagraphsLtr;
    private static readonly delegate* unmanaged<IntPtr, int, int, IntPtr, int*, void> bidiSetLine;
    private static readonly delegate* unmanaged<IntPtr, char*, int, ushort, int*, int> bidiWriteReordered;
    private static readonly delegate* unmanaged<IntPtr, int*, byte*> bidiGetLevels;
    private static readonly delegate* unmanaged<IntPtr, int*, int*, void> bidiGetVisualMap;
    private static readonly delegate* unmanaged<IntPtr, byte> bidiGetParaLevel;

    private static readonly string? loadError;

    public static string? LoadError => loadError;

    /// <summary>
    /// The two early returns leave every pointer null, while a single missing export leaves only
    /// its own pointer null.
    /// </summary>
    static IcuNative()
    {
        string? missing = null;
        try
        {
            string version = Icu.Wrapper.IcuVersion;
            // The major number, "72" from "72.1", becomes part of file and export names, so the
            // check below admits digits only.
            string major = version.Split('.')[0];
            if (!int.TryParse(major, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                loadError = $"ICU reported an unreadable version '{version}'";
                return;
            }
            IntPtr library = LoadCommonLibrary(major);
            if (library == IntPtr.Zero)
            {
                loadError = $"the ICU common library of version {major} was not found";
                return;
            }
            // Tries the versioned export first, such as u_shapeArabic_72, then the plain name. A
            // miss yields a zero pointer instead of stopping, so the remaining functions still get
            // bound; only the first missing name is kept for the message.
            IntPtr Symbol(string name)
            {
                if (NativeLibrary.TryGetExport(library, name + "_" + major, out IntPtr symbol) ||
                    NativeLibrary.TryGetExport(library, name, out symbol)) return symbol;
                missing ??= $"the ICU common library of version {major} has no {name}";
                return IntPtr.Zero;
            }
            shapeArabic = (delegate* unmanaged<char*, int, char*, int, uint, int*, int>)Symbol("u_shapeArabic");
            bidiOpenSized = (delegate* unmanaged<int, int, int*, IntPtr>)Symbol("ubidi_openSized");
            bidiClose = (delegate* unmanaged<IntPtr, void>)Symbol("ubidi_close");
            bidiSetPara = (delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void>)Symbol("ubidi_setPara");
            bidiOrderParagraphsLtr = (delegate* unmanaged<IntPtr, sbyte, void>)Symbol("ubidi_orderParagraphsLTR");
            bidiSetLine = (delegate* unmanaged<IntPtr, int, int, IntPtr, int*, void>)Symbol("ubidi_setLine");
            bidiWriteReordered = (delegate* unmanaged<IntPtr, char*, int, ushort, int*, int>)Symbol("ubidi_writeReordered");
            bidiGetLevels = (delegate* unmanaged<IntPtr, int*, byte*>)Symbol("ubidi_getLevels");
            bidiGetVisualMap = (delegate* unmanaged<IntPtr, int*, int*, void>)Symbol("ubidi_getVisualMap");
            bidiGetParaLevel = (delegate* unmanaged<IntPtr, byte>)Symbol("ubidi_getParaLevel");
            // Stays null when every export was found. A missing bidi function sets it even though
            // shaping may work, so use HasShaping and HasBidi to decide what can be called.
            loadError = missing;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
                                      or BadImageFormatException or InvalidOperationException)
        {
            loadError = "ICU could not be loaded: " + e.Message;
        }
    }

    public static bool HasShaping => shapeArabic != null;

    /// <summary>
    /// True only with the complete set, because the bidi methods call their pointers without a null
    /// test of their own.
    /// </summary>
    public static bool HasBidi =>
        bidiOpenSized != null && bidiClose != null && bidiSetPara != null && bidiOrderParagraphsLtr != null && bidiSetLine != null &&
        bidiWriteReordered != null && bidiGetLevels != null && bidiGetVisualMap != null && bidiGetParaLevel != null;

    /// <summary>Calls u_shapeArabic; answers the output length, or a negative ICU error code.</summary>
    public static int ShapeArabic(ReadOnlySpan<char> source, Span<char> destination, uint options)
    {
        // Without the export the answer is -1, so callers can treat a negative result as "not
        // shaped" whatever the cause.
        if (shapeArabic == null) return -1;
        int error = 0;
        int length;
        fixed (char* src = source)
        fixed (char* dst = destination)
            length = shapeArabic(src, source.Length, dst, destination.Length, options, &error);
        // An overflow comes back as -15 and the needed length is dropped, so a caller that retries
        // must choose the larger size itself.
        if (error == BufferOverflowError) return -BufferOverflowError;
        // ICU uses positive codes for errors and negative ones for warnings, so a warning still
        // returns the length.
        return error > 0 ? -error : length;
    }

    /// <summary>
    /// The zero sizes reserve nothing up front; ICU allocates as texts are set. The caller owns the
    /// object and must pass it to BidiClose, as the garbage collector does not know of it.
    /// </summary>
    public static IntPtr BidiOpen()
    {
        int error = 0;
        IntPtr bidi = bidiOpenSized(0, 0, &error);
        if (error > 0 || bidi == IntPtr.Zero) throw new InvalidOperationException($"ubidi_openSized failed with ICU error {error}");
        return bidi;
    }

    public static void BidiClose(IntPtr bidi) => bidiClose(bidi);

    /// <summary>ubidi_setPara; the text must stay pinned for as long as the paragraph object is used.</summary>
    public static int BidiSetPara(IntPtr bidi, char* text, int length, byte paragraphLevel, bool orderParagraphsLtr)
    {
        // Set before the text because ubidi_setPara reads it while analysing, and set on each call
        // so that a reused object does not keep the previous choice.
        bidiOrderParagraphsLtr(bidi, orderParagraphsLtr ? (sbyte)1 : (sbyte)0);
        int error = 0;
        bidiSetPara(bidi, text, length, paragraphLevel, null, &error);
        // The raw status, so failure is a positive number here, whereas BidiWriteReordered reports
        // failure as a negative one.
        return error;
    }

    /// <summary>ubidi_setLine: <paramref name="line"/> becomes the line [start, limit) of the paragraph object, which
    /// must not change while the line is used.</summary>
    public static int BidiSetLine(IntPtr paragraph, int start, int limit, IntPtr line)
    {
        int error = 0;
        bidiSetLine(paragraph, start, limit, line, &error);
        return error;
    }

    /// <summary>ubidi_writeReordered; answers the length written, or the negated ICU error.</summary>
    public static int BidiWriteReordered(IntPtr bidi, Span<char> destination, ushort options)
    {
        int error = 0;
        int length;
        // The result can be shorter than the source when RemoveBidiControls is given, so use the
        // returned length and not the destination's.
        fixed (char* dst = destination)
            length = bidiWriteReordered(bidi, dst, destination.Length, options, &error);
        return error > 0 ? -error : length;
    }

    public static byte[] BidiGetLevels(IntPtr bidi, int length)
    {
        int error = 0;
        byte* levels = bidiGetLevels(bidi, &error);
        if (error > 0) throw new InvalidOperationException($"ubidi_getLevels failed with ICU error {error}");
        // Copied because the levels live in memory owned by the bidi object, which a later
        // BidiSetPara or BidiClose invalidates. The length must not exceed that of the text or
        // line set on it.
        return new ReadOnlySpan<byte>(levels, length).ToArray();
    }

    public static int[] BidiGetVisualMap(IntPtr bidi, int length)
    {
        // ICU is not told the array's size and writes one entry per character, so length must not
        // be below the text's. Entry i is the logical index of the character shown at position i:
        // three right-to-left letters give 2, 1, 0.
        var map = new int[length];
        int error = 0;
        fixed (int* m = map) bidiGetVisualMap(bidi, m, &error);
        if (error > 0) throw new InvalidOperationException($"ubidi_getVisualMap failed with ICU error {error}");
        return map;
    }

    /// <summary>
    /// An even level means a left-to-right paragraph, an odd one right-to-left.
    /// </summary>
    public static byte BidiGetParaLevel(IntPtr bidi) => bidiGetParaLevel(bidi);

    private static IntPtr LoadCommonLibrary(string major)
    {
        string[] names = OperatingSystem.IsWindows()
            ? ["icuuc" + major + ".dll", "icuuc.dll"]
            : OperatingSystem.IsMacOS()
                ? ["libicuuc." + major + ".dylib", "libicuuc.dylib"]
                : ["libicuuc.so." + major, "libicuuc.so"];
        // The versioned file comes first, for 72 on Linux libicuuc.so.72 before libicuuc.so, so
        // that the library matches the suffix used for its exports. The handle is not freed, as
        // the function pointers need the library to stay loaded.
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out IntPtr handle)) return handle;
        return IntPtr.Zero;
    }
}
