using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Framework.Modules;
using Slingway.Framework.Tests.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests;

/// <summary>Tests that touch the process registry itself, rather than a <see cref="StaticsScope"/>, run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkStatics
{
    public const string Name = "Framework statics";
}

/// <summary>
/// Fresh static state for one test, in a registry scope of its own so tests run in parallel: a recording logger
/// behind <see cref="Log"/>, a new <see cref="Core"/> host, the calling thread as main thread, soft throws off.
/// Disposing ends the scope.
/// </summary>
public sealed class StaticsScope : IDisposable
{
    private readonly IDisposable registry = Registry.BeginScope();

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

    public void Dispose() => registry.Dispose();
}
