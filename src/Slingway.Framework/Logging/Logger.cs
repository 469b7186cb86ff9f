namespace Slingway.Framework.Logging;

/// <summary>
/// Routes each message to the installed output configurations.
/// Log calls may come from any thread while configurations change on the main thread: the list of installed
/// configurations is an immutable array swapped as a whole, so a message is dispatched against one consistent
/// snapshot without taking a lock. Nothing is built or formatted for a message that no output accepts.
/// </summary>
public sealed class Logger
{
    public const uint DefaultPriority = 0;

    /// <summary>The mask that admits every severity (all bits but the sign bit).</summary>
    public const Severity AllSeverities = (Severity)int.MaxValue;

    private readonly object writeLock = new();
    private readonly string facadeTypeName = typeof(Log).FullName!;
    private readonly string loggerTypeName = typeof(Logger).FullName!;
    private readonly OutputConfiguration builtInOutputConfiguration;
    private volatile OutputConfiguration[] outputConfigurations = [];
    private volatile OutputConfiguration? defaultOutputConfiguration;
    private volatile bool autogenerateCategories = true;

    public Logger() : this(new LoggerOutputKinds())
    {
    }

    public Logger(LoggerOutputKinds outputKinds)
    {
        OutputKinds = outputKinds;
        builtInOutputConfiguration = Prepare(new DefaultOutputConfig(), [])!;
        outputConfigurations = [builtInOutputConfiguration];
    }

    public LoggerOutputKinds OutputKinds { get; }

    /// <summary>Whether categories are derived from the calling method when a configuration filters by category.</summary>
    public bool AutogenerateCategories
    {
        get => autogenerateCategories;
        set => autogenerateCategories = value;
    }

    /// <summary>The record that the single-output queries answer for; null until the first add or remove.</summary>
    public OutputConfiguration? DefaultOutputConfiguration => defaultOutputConfiguration;

    public OutputConfiguration BuiltInOutputConfiguration => builtInOutputConfiguration;

    /// <summary>The installed configurations in dispatch order (a snapshot).</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        List<Action> warnings = [];
        lock (writeLock)
        {
            var current = outputConfigurations;
            var record = Prepare(config, current, warnings);
            if (record is not null)
            {
                var next = new List<OutputConfiguration>(current.Length + 1);
                foreach (var existing in current)
                {
                    if (!(config.DisableBuiltInOutput && existing == builtInOutputConfiguration))
                        next.Add(existing);
                }
                next.Add(record);
                Publish(next);
            }
        }
        // Warnings go out after the swap so they are filtered by the configuration just installed.
        foreach (var warn in warnings)
            warn();
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (writeLock)
        {
            var current = outputConfigurations;
            int index = Array.FindIndex(current, r => ReferenceEquals(r.Config, config));
            if (index < 0)
                return;
            var next = new List<OutputConfiguration>(current);
            next.RemoveAt(index);
            if (config.DisableBuiltInOutput && !next.Any(r => r.Config.DisableBuiltInOutput)
                && !next.Contains(builtInOutputConfiguration))
                next.Add(builtInOutputConfiguration);
            Publish(next);
        }
    }

    public bool CanDisplayLog(uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(defaultOutputConfiguration, priority, severity, ref categories);

    /// <summary>
    /// Answers for the installed record of <paramref name="outputConfig"/>, or yes when it is not installed.
    /// </summary>
    public bool CanDisplayLog(ILoggerOutputConfig? outputConfig, uint priority, Severity severity,
        ref string[]? categories)
    {
        OutputConfiguration? record = null;
        if (outputConfig is not null)
        {
            foreach (var r in outputConfigurations)
            {
                if (ReferenceEquals(r.Config, outputConfig))
                {
                    record = r;
                    break;
                }
            }
        }
        return CanDisplayLog(record, priority, severity, ref categories);
    }

    public void Log(object? message, uint priority, Severity severity) =>
        Dispatch(new PlainMessage(message), priority, severity, null, false);

    public void Log(object? message, uint priority, Severity severity, object? context) =>
        Dispatch(new PlainMessage(message), priority, severity, context, true);

    public void Log(Func<string?> messageBuilder, uint priority, Severity severity) =>
        Dispatch(new BuiltMessage(messageBuilder), priority, severity, null, false);

    public void Log(Func<string?> messageBuilder, uint priority, Severity severity, object? context) =>
        Dispatch(new BuiltMessage(messageBuilder), priority, severity, context, true);

    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity) =>
        Dispatch(new FormattedMessage(messageArgs), priority, severity, null, false);

    public void LogFormat(in MessageArgs messageArgs, uint priority, Severity severity, object? context) =>
        Dispatch(new FormattedMessage(messageArgs), priority, severity, context, true);

    /// <summary>Whether any installed output would accept the message (severity and priority, caller's categories).</summary>
    public bool IsEnabled(uint priority, Severity severity)
    {
        string[]? categories = null;
        foreach (var record in outputConfigurations)
        {
            if (CanDisplayLog(record, priority, severity, ref categories))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Cheap pre-check on severity masks alone: false means no output can accept the message, so callers can skip
    /// boxing arguments. True does not promise acceptance (categories and priorities still decide).
    /// </summary>
    public bool MayAccept(Severity severity)
    {
        foreach (var record in outputConfigurations)
        {
            if ((severity & record.TypeFilter) != 0)
                return true;
        }
        return false;
    }

    private void Dispatch<TMessage>(TMessage message, uint priority, Severity severity, object? context,
        bool hasContext) where TMessage : struct, IMessageSource
    {
        var snapshot = outputConfigurations;
        string[]? categories = null;
        // Built or formatted once, on the first output that accepts it, and shared by the others.
        bool produced = false;
        object? text = null;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var record = snapshot[i];
            // The severity mask is checked inline: it is all a filtered-out call should cost.
            if ((severity & record.TypeFilter) == 0)
                continue;
            if (record.CategoryArray.Length != 0 && !CanDisplayLog(record, priority, severity, ref categories))
                continue;
            if (!produced)
            {
                text = message.Produce();
                produced = true;
            }
            try
            {
                if (hasContext)
                    record.Output.Log(text, priority, severity, context);
                else
                    record.Output.Log(text, priority, severity);
            }
            catch (Exception e)
            {
                ReportOutputFailure(record, e);
            }
        }
    }

    private bool CanDisplayLog(OutputConfiguration? record, uint priority, Severity severity,
        ref string[]? categories)
    {
        if (record is null)
            return true;
        if ((severity & record.TypeFilter) == 0)
            return false;
        var sorted = record.CategoryArray;
        if (sorted.Length == 0)
            return true;
        if (categories is null && autogenerateCategories)
            categories = CallerCategories.FromCallStack(facadeTypeName, loggerTypeName);
        if (categories is null || categories.Length == 0)
            return true;
        foreach (var filter in sorted)
        {
            if (Array.IndexOf(categories, filter.category) < 0)
                continue;
            return (severity & filter.logTypeFilter) != 0 && priority >= filter.minimumPriority;
        }
        return true;
    }

    private OutputConfiguration? Prepare(ILoggerOutputConfig config, OutputConfiguration[] current,
        List<Action>? warnings = null)
    {
        foreach (var r in current)
        {
            if (ReferenceEquals(r.Config, config))
            {
                warnings?.Add(() => Log("You are trying to load already loaded config.", DefaultPriority,
                    Severity.Warning));
                return null;
            }
        }

        string requested = config.OutputProviderType;
        if (!OutputKinds.TryResolve(requested, out string kind))
        {
            kind = LoggerOutputKinds.ConsoleOutputName;
            warnings?.Add(() => Log($"Unknown log output kind '{requested}' in '{config.GetType().Name}'; " +
                "using the console output instead.", DefaultPriority, Severity.Warning));
        }

        ILoggerOutput? output = null;
        foreach (var r in current)
        {
            if (r.OutputKind == kind)
            {
                output = r.Output;
                break;
            }
        }
        if (output is null && builtInOutputConfiguration?.OutputKind == kind)
            output = builtInOutputConfiguration.Output;
        if (output is null && !OutputKinds.TryCreate(kind, out output))
            output = new ConsoleOutput();

        return new OutputConfiguration(config, output, kind, SortCategories(config, warnings));
    }

    private CategoryConfig[] SortCategories(ILoggerOutputConfig config, List<Action>? warnings)
    {
        var categories = config.Categories;
        if (categories is null || categories.Count == 0)
            return [];

        // OrderByDescending is stable: equal depths keep their configured order.
        var sorted = categories.Where(c => c is not null)
            .OrderByDescending(c => Depth(c.category))
            .ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = new List<string>();
        var unique = new List<CategoryConfig>(sorted.Count);
        foreach (var c in sorted)
        {
            string name = c.category ?? string.Empty;
            if (seen.Add(name))
                unique.Add(c);
            else if (!duplicates.Contains(name))
                duplicates.Add(name);
        }
        if (duplicates.Count > 0 && warnings is not null)
        {
            string typeName = config.GetType().Name;
            warnings.Add(() => Log(() =>
                "Output config '" + typeName + "' contains duplicate categories:\n"
                + string.Join("\n", duplicates) + "\n"
                + "First found category will be used and duplicates will be removed. "
                + "Remove duplicates from config to get rid of this warning.", DefaultPriority, Severity.Warning));
        }
        return unique.ToArray();
    }

    private static int Depth(string? category)
    {
        if (string.IsNullOrEmpty(category))
            return 0;
        int dots = 0;
        foreach (char ch in category)
        {
            if (ch == '.')
                dots++;
        }
        return dots + 1;
    }

    private void Publish(List<OutputConfiguration> next)
    {
        OutputConfiguration? firstDisabling = next.FirstOrDefault(r => r.Config.DisableBuiltInOutput);
        outputConfigurations = next.ToArray();
        defaultOutputConfiguration = firstDisabling ?? builtInOutputConfiguration;
    }

    private static void ReportOutputFailure(OutputConfiguration record, Exception e)
    {
        // Never through the logger itself: the failing output could be the one that would receive it.
        try
        {
            Console.Error.WriteLine($"Log output '{record.OutputKind}' failed: {e.GetType().Name}: {e.Message}");
        }
        catch
        {
            // Standard error is gone too; there is nowhere left to report to.
        }
    }

    private interface IMessageSource
    {
        object? Produce();
    }

    private readonly struct PlainMessage(object? message) : IMessageSource
    {
        public object? Produce() => message;
    }

    private readonly struct BuiltMessage(Func<string?> builder) : IMessageSource
    {
        public object? Produce()
        {
            try
            {
                return builder();
            }
            catch (Exception e)
            {
                return "(log message builder failed: " + e.GetType().Name + ": " + e.Message + ")";
            }
        }
    }

    private readonly struct FormattedMessage(MessageArgs args) : IMessageSource
    {
        public object? Produce() => args.ToText();
    }
}
