/*
 * Turns static calls into calls on one Logger kept in the registry and created on first use. The
 * Info, Warning and Error methods fill in the severity and, where the caller gives none, the
 * default priority. Plain and builder overloads go straight to the logger's Log method; the Format
 * overloads first ask MayAccept and only on a yes pack format and arguments into a MessageArgs for
 * LogFormat. The three severity groups offer the same overloads, so a change to one usually
 * belongs in the other two as well.
 */
using Slingway.Engine;

namespace Slingway.Framework.Logging;

/// <summary>
/// The logging facade every framework area reports through. Messages reach the outputs unchanged.
/// Use the builder or <c>...Format</c> overloads on hot or verbose paths: when no output accepts the message the
/// builder never runs and nothing is formatted or boxed.
/// </summary>
public static class Log
{
    // In the registry, so a registry reset (between tests) also drops installed configurations.
    private static Logger Current => Registry.GetOrCreate(static () => new Logger());

    /// <summary>The one logger behind the facade; replaceable so tests start from a fresh one.</summary>
    public static Logger Logger
    {
        get => Current;
        // A null is refused before the registry is touched, so the logger in place stays.
        // Configurations added to the old logger are not carried over here.
        set => Registry.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// The switch lives on the current logger, not in the facade, so a replaced or reset logger
    /// brings its own value.
    /// </summary>
    public static bool AutogenerateCategories
    {
        get => Current.AutogenerateCategories;
        set => Current.AutogenerateCategories = value;
    }

    /// <summary>
    /// Acts on whichever logger is current at the time of the call. Code that replaces Logger
    /// afterwards has to add its configurations to the new one.
    /// </summary>
    public static void AddConfig(ILoggerOutputConfig config) => Current.AddConfig(config);

    /// <summary>
    /// The removal reaches only the current logger; a configuration added to a logger that has
    /// since been replaced stays on that older instance.
    /// </summary>
    public static void RemoveConfig(ILoggerOutputConfig config) => Current.RemoveConfig(config);

    /// <summary>
    /// Answers for the default priority only. Category filters carry a minimum priority, so ask
    /// with the real priority when the message will be sent with another one.
    /// </summary>
    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(Logger.DefaultPriority, severity);

    public static bool CanDisplayLog(uint priority, Severity severity)
    {
        // The logger's method wants a ref argument for categories. This caller has none to offer
        // and drops whatever comes back, so nothing is kept for a message that may follow.
        string[]? categories = null;
        return Current.CanDisplayLog(priority, severity, ref categories);
    }

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) =>
        CanDisplayLog(outputConfig, Logger.DefaultPriority, severity);

    /// <summary>
    /// Puts the question to the configuration passed in, which is not added to the logger by
    /// asking.
    /// </summary>
    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
    {
        string[]? categories = null;
        return Current.CanDisplayLog(outputConfig, priority, severity, ref categories);
    }

    // Info

    public static void Info(object? message) => Current.Log(message, Logger.DefaultPriority, Severity.Info);

    /// <summary>
    /// A uint, or an int constant that fits one, binds here and not to the context overload,
    /// because uint is a closer match than object: Info("Loaded", 3) has priority 3. An int
    /// variable does not convert to uint by itself and would be taken as the context, so cast it.
    /// </summary>
    public static void Info(object? message, uint priority) => Current.Log(message, priority, Severity.Info);

    /// <summary>
    /// A literal null as second argument lands here too, since uint cannot hold it. What becomes of
    /// the context depends on the output: ConsoleOutput ignores it, while EngineConsoleOutput hands
    /// it to the engine console.
    /// </summary>
    public static void Info(object? message, object? context) =>
        Current.Log(message, Logger.DefaultPriority, Severity.Info, context);

    /// <summary>
    /// With three arguments the position decides. An int variable in second place does not compile
    /// here, unlike in the two-argument form, where it passes as the context.
    /// </summary>
    public static void Info(object? message, uint priority, object? context) =>
        Current.Log(message, priority, Severity.Info, context);

    /// <summary>
    /// A lambda binds here rather than to the object overload, because Func&lt;string?&gt; is the
    /// more specific type; so does a literal null. The delegate is handed on uncalled and may never
    /// run, so it must not do work the program relies on.
    /// </summary>
    public static void Info(Func<string?> messageBuilder) =>
        Current.Log(messageBuilder, Logger.DefaultPriority, Severity.Info);

    public static void Info(Func<string?> messageBuilder, uint priority) =>
        Current.Log(messageBuilder, priority, Severity.Info);

    public static void Info(Func<string?> messageBuilder, object? context) =>
        Current.Log(messageBuilder, Logger.DefaultPriority, Severity.Info, context);

    public static void Info(Func<string?> messageBuilder, uint priority, object? context) =>
        Current.Log(messageBuilder, priority, Severity.Info, context);

    /// <summary>
    /// The logger is read once into a local so that MayAccept and LogFormat reach the same instance
    /// even if Logger is replaced in between; the other Format overloads do the same. The type
    /// parameter keeps a value such as an int unboxed on the way in, so a refused message costs no
    /// box.
    /// </summary>
    public static void InfoFormat<T1>(string? format, T1 arg1)
    {
        var current = Current;
        // MayAccept is told the severity but not the priority, so whatever depends on priority or
        // categories is left to LogFormat. A yes here does not promise that the message is
        // written.
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Info);
    }

    /// <summary>
    /// The logger is called straight from this class for a reason: CallerCategories skips stack
    /// frames by the exact name of the facade and logger types. A forwarding helper in another
    /// class, even a nested one, would be taken for the caller and lend its own name to the
    /// category.
    /// </summary>
    public static void InfoFormat<T1, T2>(string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Info);
    }

    public static void InfoFormat<T1, T2, T3>(string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Info);
    }

    /// <summary>
    /// Covers calls with nothing after the format, or with more than three arguments. The caller
    /// builds the array and boxes value types before this method starts, so the check saves only
    /// the packing and formatting. On hot paths the overloads with one to three typed arguments are
    /// cheaper.
    /// </summary>
    public static void InfoFormat(string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), Logger.DefaultPriority, Severity.Info);
    }

    /// <summary>
    /// A first argument that converts to uint is the priority: InfoFormat(2, "Slot {0}", 5) gives
    /// priority 2 and arg1 = 5.
    /// </summary>
    public static void InfoFormat<T1>(uint priority, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info);
    }

    public static void InfoFormat<T1, T2>(uint priority, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info);
    }

    public static void InfoFormat<T1, T2, T3>(uint priority, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info);
    }

    /// <summary>
    /// InfoFormat(2, "Ready") comes here with an empty argument array.
    /// </summary>
    public static void InfoFormat(uint priority, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), priority, Severity.Info);
    }

    /// <summary>
    /// The first argument counts as the context only if its compile-time type is neither string nor
    /// convertible to uint. InfoFormat("a", "b", "c") therefore takes "a" as the format; to use a
    /// string as the context, cast it to object.
    /// </summary>
    public static void InfoFormat<T1>(object? context, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Info, context);
    }

    public static void InfoFormat<T1, T2>(object? context, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Info, context);
    }

    public static void InfoFormat<T1, T2, T3>(object? context, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Info, context);
    }

    /// <summary>
    /// InfoFormat(door, "Opened") ends up here with an empty array when door is neither a string
    /// nor a number that converts to uint.
    /// </summary>
    public static void InfoFormat(object? context, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), Logger.DefaultPriority, Severity.Info, context);
    }

    /// <summary>
    /// With both extras the order is priority, context, format. A context typed as string would be
    /// read as the format, because the overload with priority and two arguments then matches more
    /// closely; a cast to object keeps it the context.
    /// </summary>
    public static void InfoFormat<T1>(uint priority, object? context, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info, context);
    }

    public static void InfoFormat<T1, T2>(uint priority, object? context, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, context);
    }

    public static void InfoFormat<T1, T2, T3>(uint priority, object? context, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, context);
    }

    public static void InfoFormat(uint priority, object? context, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Info))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), priority, Severity.Info, context);
    }

    // Warning

    public static void Warning(object? message) => Current.Log(message, Logger.DefaultPriority, Severity.Warning);

    /// <summary>
    /// A negative constant does not convert to uint, so Warning("Low", -1) skips this overload and
    /// passes -1 as the context.
    /// </summary>
    public static void Warning(object? message, uint priority) => Current.Log(message, priority, Severity.Warning);

    public static void Warning(object? message, object? context) =>
        Current.Log(message, Logger.DefaultPriority, Severity.Warning, context);

    public static void Warning(object? message, uint priority, object? context) =>
        Current.Log(message, priority, Severity.Warning, context);

    /// <summary>
    /// A lambda that captures locals allocates its closure and delegate at the call, even if it is
    /// never run. Where that matters, WarningFormat with typed arguments avoids it.
    /// </summary>
    public static void Warning(Func<string?> messageBuilder) =>
        Current.Log(messageBuilder, Logger.DefaultPriority, Severity.Warning);

    public static void Warning(Func<string?> messageBuilder, uint priority) =>
        Current.Log(messageBuilder, priority, Severity.Warning);

    public static void Warning(Func<string?> messageBuilder, object? context) =>
        Current.Log(messageBuilder, Logger.DefaultPriority, Severity.Warning, context);

    /// <summary>
    /// Only the text is put off: the caller works out priority and context before the call,
    /// whatever the logger decides.
    /// </summary>
    public static void Warning(Func<string?> messageBuilder, uint priority, object? context) =>
        Current.Log(messageBuilder, priority, Severity.Warning, context);

    public static void WarningFormat<T1>(string? format, T1 arg1)
    {
        var current = Current;
        // The severity asked about must be the one logged below. Asking about Info here would lose
        // warnings whenever the outputs take warnings but not information.
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat<T1, T2>(string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat<T1, T2, T3>(string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Warning);
    }

    /// <summary>
    /// A ready-made object[] is taken as the argument list itself, as the non-generic method wins
    /// the tie with the one-argument overload. A string[] matches that generic overload better and
    /// goes in as one single argument.
    /// </summary>
    public static void WarningFormat(string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), Logger.DefaultPriority, Severity.Warning);
    }

    public static void WarningFormat<T1>(uint priority, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning);
    }

    public static void WarningFormat<T1, T2>(uint priority, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning);
    }

    public static void WarningFormat<T1, T2, T3>(uint priority, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning);
    }

    public static void WarningFormat(uint priority, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), priority, Severity.Warning);
    }

    /// <summary>
    /// A literal null meant as the context is read as a null format, since string is more specific
    /// than object. Pass a variable of type object, or cast the null.
    /// </summary>
    public static void WarningFormat<T1>(object? context, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat<T1, T2>(object? context, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat<T1, T2, T3>(object? context, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat(object? context, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), Logger.DefaultPriority, Severity.Warning, context);
    }

    public static void WarningFormat<T1>(uint priority, object? context, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning, context);
    }

    public static void WarningFormat<T1, T2>(uint priority, object? context, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, context);
    }

    public static void WarningFormat<T1, T2, T3>(uint priority, object? context, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, context);
    }

    /// <summary>
    /// The compiler fills args from whatever follows the format, so the context must come before
    /// it; an object placed after the format becomes one more argument.
    /// </summary>
    public static void WarningFormat(uint priority, object? context, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Warning))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), priority, Severity.Warning, context);
    }

    // Error

    public static void Error(object? message) => Current.Log(message, Logger.DefaultPriority, Severity.Error);

    public static void Error(object? message, uint priority) => Current.Log(message, priority, Severity.Error);

    /// <summary>
    /// An exception as second argument is the context, not the message. If EngineLogBridge has
    /// wrapped a former sink, its text appears in brackets after the message; ConsoleOutput leaves
    /// it out.
    /// </summary>
    public static void Error(object? message, object? context) =>
        Current.Log(message, Logger.DefaultPriority, Severity.Error, context);

    public static void Error(object? message, uint priority, object? context) =>
        Current.Log(message, priority, Severity.Error, context);

    /// <summary>
    /// Errors get no special path: the builder is handed to the logger as for the other severities
    /// and stays uncalled if no output accepts the message.
    /// </summary>
    public static void Error(Func<string?> messageBuilder) =>
        Current.Log(messageBuilder, Logger.DefaultPriority, Severity.Error);

    public static void Error(Func<string?> messageBuilder, uint priority) =>
        Current.Log(messageBuilder, priority, Severity.Error);

    public static void Error(Func<string?> messageBuilder, object? context) =>
        Current.Log(messageBuilder, Logger.DefaultPriority, Severity.Error, context);

    public static void Error(Func<string?> messageBuilder, uint priority, object? context) =>
        Current.Log(messageBuilder, priority, Severity.Error, context);

    public static void ErrorFormat<T1>(string? format, T1 arg1)
    {
        var current = Current;
        // Errors are checked like the rest, so a logger that takes no errors drops this one before
        // anything is packed.
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat<T1, T2>(string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat<T1, T2, T3>(string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Error);
    }

    /// <summary>
    /// A bare null after the format gives no type to infer for the generic overload, so it arrives
    /// here as a null array, not as an array holding one null. It is passed on as it is.
    /// </summary>
    public static void ErrorFormat(string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), Logger.DefaultPriority, Severity.Error);
    }

    public static void ErrorFormat<T1>(uint priority, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error);
    }

    public static void ErrorFormat<T1, T2>(uint priority, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error);
    }

    public static void ErrorFormat<T1, T2, T3>(uint priority, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error);
    }

    /// <summary>
    /// The priority is not looked at before packing: if the severity is accepted, even a
    /// low-priority error gets its MessageArgs built.
    /// </summary>
    public static void ErrorFormat(uint priority, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), priority, Severity.Error);
    }

    public static void ErrorFormat<T1>(object? context, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat<T1, T2>(object? context, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat<T1, T2, T3>(object? context, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Error, context);
    }

    /// <summary>
    /// The context is kept out of the MessageArgs and travels beside it, so it does not take up a
    /// placeholder: {0} is the first value after the format.
    /// </summary>
    public static void ErrorFormat(object? context, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), Logger.DefaultPriority, Severity.Error, context);
    }

    public static void ErrorFormat<T1>(uint priority, object? context, string? format, T1 arg1)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error, context);
    }

    public static void ErrorFormat<T1, T2>(uint priority, object? context, string? format, T1 arg1, T2 arg2)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, context);
    }

    public static void ErrorFormat<T1, T2, T3>(uint priority, object? context, string? format, T1 arg1, T2 arg2, T3 arg3)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, context);
    }

    /// <summary>
    /// The fullest form, with nothing filled in but the severity. As with the other array
    /// overloads, the array exists before the check, even when the error is refused.
    /// </summary>
    public static void ErrorFormat(uint priority, object? context, string? format, params object?[]? args)
    {
        var current = Current;
        if (current.MayAccept(Severity.Error))
            current.LogFormat(new MessageArgs(format, (object?[]?)args), priority, Severity.Error, context);
    }
}
