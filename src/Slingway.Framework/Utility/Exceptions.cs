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

    private static State S => Registry.GetOrCreate(static () => new State());

    /// <summary>Off until a diagnostics configuration switches it on.</summary>
    public static bool ThrowExceptions
    {
        get => S.ThrowExceptions;
        set => S.ThrowExceptions = value;
    }

    public static event Action<Exception>? WouldThrow
    {
        add { var s = S; lock (s) s.WouldThrow += value; }
        remove { var s = S; lock (s) s.WouldThrow -= value; }
    }

    /// <summary>
    /// Reads "throwExceptions" from the diagnostics configuration ("true" in any letter case switches it on) and
    /// follows its later changes. Without a configuration, or without the property, exceptions stay off.
    /// </summary>
    public static void Initialize(PropertyTree? diagnosticsConfig)
    {
        var s = S;
        s.Unfollow();
        s.Followed = diagnosticsConfig?.GetProperty(ThrowExceptionsProperty);
        if (s.Followed is null)
        {
            s.ThrowExceptions = false;
            return;
        }
        s.Followed.ValueChanged += s.Apply;
        s.Apply(s.Followed.Value);
    }

    /// <summary>Stops following the diagnostics configuration and switches exceptions off.</summary>
    public static void Reset()
    {
        S.Unfollow();
        Registry.Remove<State>();
    }

    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var s = S;
        if (s.ThrowExceptions)
            throw exception;
        Listeners.Raise(s.WouldThrow, exception, nameof(WouldThrow),
            static (what, failure) => Log.Error("Exceptions." + what + " listener failed: " + failure.Message));
        Log.Error("Exception has not been thrown! " + exception.Message);
    }

    private sealed class State
    {
        public volatile bool ThrowExceptions;
        public SmartProperty<string?>? Followed;
        public Action<Exception>? WouldThrow;

        public void Apply(string? value) =>
            ThrowExceptions = string.Equals(value?.Trim(), "true", StringComparison.OrdinalIgnoreCase);

        // A followed property outlives a registry reset; it must stop switching a state nobody reads.
        public void Unfollow()
        {
            if (Followed is not null)
                Followed.ValueChanged -= Apply;
            Followed = null;
        }
    }
}
