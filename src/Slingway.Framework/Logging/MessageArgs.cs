using System.Globalization;

namespace Slingway.Framework.Logging;

/// <summary>
/// A format string with its arguments, formatted only when an output accepts the message.
/// </summary>
public readonly struct MessageArgs
{
    /// <summary>The <see cref="ArgsCount"/> that means the arguments are in <see cref="Parameters"/>.</summary>
    public const short ParametersCount = short.MaxValue;

    public MessageArgs(string? format)
    {
        Format = format;
    }

    public MessageArgs(string? format, object? arg1)
    {
        Format = format;
        Arg1 = arg1;
        ArgsCount = 1;
    }

    public MessageArgs(string? format, object? arg1, object? arg2)
    {
        Format = format;
        Arg1 = arg1;
        Arg2 = arg2;
        ArgsCount = 2;
    }

    public MessageArgs(string? format, object? arg1, object? arg2, object? arg3)
    {
        Format = format;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        ArgsCount = 3;
    }

    public MessageArgs(string? format, object?[]? parameters)
    {
        Format = format;
        Parameters = parameters;
        ArgsCount = ParametersCount;
    }

    public string? Format { get; }
    public object? Arg1 { get; }
    public object? Arg2 { get; }
    public object? Arg3 { get; }
    public short ArgsCount { get; }
    public object?[]? Parameters { get; }

    /// <summary>
    /// Formats the message. A broken format string (or an argument whose formatting throws) gives the format string
    /// itself with the reason appended, never an exception: logging must not take the caller down.
    /// </summary>
    public string ToText()
    {
        string format = Format ?? string.Empty;
        try
        {
            return ArgsCount switch
            {
                1 => string.Format(CultureInfo.InvariantCulture, format, Arg1),
                2 => string.Format(CultureInfo.InvariantCulture, format, Arg1, Arg2),
                3 => string.Format(CultureInfo.InvariantCulture, format, Arg1, Arg2, Arg3),
                ParametersCount => string.Format(CultureInfo.InvariantCulture, format, Parameters ?? []),
                _ => format,
            };
        }
        catch (Exception e)
        {
            return format + " (log formatting failed: " + e.Message + ")";
        }
    }

    public override string ToString() => ToText();
}
