using System.Collections.Concurrent;

namespace Slingway.Framework.Logging;

/// <summary>
/// The fixed set of output kinds a configuration may name, each with a factory and the former names it answers to.
/// Configurations choose among these; they never name arbitrary code.
/// </summary>
public sealed class LoggerOutputKinds
{
    public const string EngineConsoleOutputName = "Slingway.Framework.Logging.EngineConsoleOutput";
    public const string ConsoleOutputName = "Slingway.Framework.Logging.ConsoleOutput";

    private readonly ConcurrentDictionary<string, Func<ILoggerOutput>> factories = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> canonicalNames = new(StringComparer.Ordinal);

    public LoggerOutputKinds()
    {
        Register(EngineConsoleOutputName, () => new EngineConsoleOutput(), "EngineConsoleOutput",
            "Logging.EngineConsoleOutput", "Framework.Logging.EngineConsoleOutput");
        Register(ConsoleOutputName, () => new ConsoleOutput(), "ConsoleOutput", "Logging.ConsoleOutput",
            "Framework.Logging.ConsoleOutput");
    }

    /// <summary>Registers (or replaces) an output kind under its name and any former names.</summary>
    public void Register(string name, Func<ILoggerOutput> factory, params string[] formerNames)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        factories[name] = factory;
        canonicalNames[name] = name;
        foreach (string former in formerNames)
            canonicalNames[former] = name;
    }

    /// <summary>Resolves a name or former name to the kind's name.</summary>
    public bool TryResolve(string? name, out string canonicalName)
    {
        if (name is not null && canonicalNames.TryGetValue(name.Trim(), out string? found))
        {
            canonicalName = found;
            return true;
        }
        canonicalName = string.Empty;
        return false;
    }

    public bool TryCreate(string canonicalName, out ILoggerOutput output)
    {
        if (factories.TryGetValue(canonicalName, out var factory))
        {
            output = factory();
            return true;
        }
        output = null!;
        return false;
    }
}
