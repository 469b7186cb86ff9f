namespace Slingway.Engine.Raylib.Tests;

/// <summary>A test that needs a display; it is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Checked once: test discovery builds attributes on several threads, and Xlib is not thread-safe.
    private static readonly Lazy<string?> Reason = new(DisplayPreflight.Check, LazyThreadSafetyMode.ExecutionAndPublication);

    public WindowFactAttribute()
    {
        Skip = SkipReason;
    }

    /// <summary>Why windowed tests are skipped here, or null when a window can be opened.</summary>
    public static string? SkipReason => Reason.Value is { } reason ? $"no window possible here: {reason}" : null;
}
