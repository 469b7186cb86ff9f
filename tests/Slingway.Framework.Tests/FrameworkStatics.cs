using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Tests.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests;

/// <summary>Tests that touch the static facades (Log, Core, ThreadUtility, Exceptions) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkStatics
{
    public const string Name = "Framework statics";
}

/// <summary>
/// Fresh static state for one test: a recording logger behind <see cref="Log"/>, a new <see cref="Core"/> host,
/// the calling thread as main thread, soft throws off. Disposing puts a fresh default state back.
/// </summary>
public sealed class StaticsScope : IDisposable
{
    public StaticsScope(string? configurationDirectory = null)
    {
        (Logger, Output) = RecordingOutput.NewLogger();
        Log.Logger = Logger;
        Exceptions.Reset();
        ThreadUtility.Reset();
        ThreadUtility.SetMainThreadId();
        Host = Core.Reset(new CoreHost(new ConfigurationStore(configurationDirectory ?? ConfigurationStore.DefaultDirectory)));
    }

    public Logger Logger { get; }

    public RecordingOutput Output { get; }

    public CoreHost Host { get; }

    public IEnumerable<string?> Texts => Output.Texts;

    public void Dispose()
    {
        Log.Logger = new Logger();
        Exceptions.Reset();
        ThreadUtility.Reset();
        Core.Reset();
    }
}
