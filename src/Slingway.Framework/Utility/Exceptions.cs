using Slingway.Engine;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Utility;

/// <summary>
/// The soft throw of framework guards: raises only when the diagnostics switch "throwExceptions" is on; otherwise
/// tells <see cref="WouldThrow"/>, logs the error and returns, so the caller continues with its fallback.
/// </summary>
public static class Exceptions
{
    public const string ThrowExceptionsProperty = "throwExceptions";

    private static volatile bool throwExceptions;
    private static SmartProperty<string?>? followed;

    static Exceptions() => Registry.Resetting += Reset;

    /// <summary>Off until a diagnostics configuration switches it on.</summary>
    public static bool ThrowExceptions
    {
        get => throwExceptions;
        set => throwExceptions = value;
    }

    public static event Action<Exception>? WouldThrow;

    /// <summary>
    /// Reads "throwExceptions" from the diagnostics configuration ("true" in any letter case switches it on) and
    /// follows its later changes. Without a configuration, or without the property, exceptions stay off.
    /// </summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        if (followed is not null)
            followed.ValueChanged -= Apply;
        followed = diagnosticsConfig?.GetProperty(ThrowExceptionsProperty);
        if (followed is null)
        {
            throwExceptions = false;
            return;
        }
        followed.ValueChanged += Apply;
        Apply(followed.Value);
    }

    /// <summary>Stops following the diagnostics configuration and switches exceptions off.</summary>
    public static void Reset()
    {
        if (followed is not null)
            followed.ValueChanged -= Apply;
        followed = null;
        throwExceptions = false;
        WouldThrow = null;
    }

    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (throwExceptions)
            throw exception;
        Listeners.Raise(WouldThrow, exception, nameof(WouldThrow),
            static (what, failure) => Log.Error("Exceptions." + what + " listener failed: " + failure.Message));
        Log.Error("Exception has not been thrown! " + exception.Message);
    }

    private static void Apply(string? value) =>
        throwExceptions = string.Equals(value?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
}
