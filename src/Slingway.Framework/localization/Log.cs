/*
 * Funnels log calls into one Write method, which hands a severity number and the finished text to
 * Sink, or prints the text to the console when no sink is set. The format overloads build their
 * text first with string.Format, so a malformed format string throws at the caller before anything
 * is written.
 */
namespace Slingway.Framework.Localization;

// Temporary stand-in for the framework's logging facade until it lands; same call shapes.
internal static class Log
{
    /// <summary>
    /// Receives 1 for info, 2 for warning and 4 for error.
    /// </summary>
    public static Action<int, string>? Sink { get; set; }

    public static void Info(string message) => Write(1, message);
    public static void Warning(string message) => Write(2, message);
    public static void Error(string message) => Write(4, message);
    public static void InfoFormat(string format, object? arg1) => Info(string.Format(format, arg1));
    public static void WarningFormat(string format, object? arg1) => Warning(string.Format(format, arg1));
    public static void WarningFormat(string format, object? arg1, object? arg2) => Warning(string.Format(format, arg1, arg2));
    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) => Warning(string.Format(format, arg1, arg2, arg3));
    public static void ErrorFormat(string format, object? arg1) => Error(string.Format(format, arg1));
    public static void ErrorFormat(string format, object? arg1, object? arg2) => Error(string.Format(format, arg1, arg2));
    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) => Error(string.Format(format, arg1, arg2, arg3));

    private static void Write(int severity, string message)
    {
        // The console line carries no severity, and an exception from the sink reaches the code
        // that logged.
        if (Sink != null) Sink(severity, message);
        else Console.WriteLine(message);
    }
}
