using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Slingway.Framework.Logging;

namespace Slingway.Bench.Framework;

/// <summary>
/// What a log call costs when its severity is filtered out (goal: a few nanoseconds and no allocation) against an
/// empty method call (the baseline), and what an accepted call costs with an output that discards the text.
/// </summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    private readonly string argument = "value";
    private readonly int number = 42;
    private Logger previous = null!;

    [GlobalSetup]
    public void Setup()
    {
        previous = Log.Logger;
        var kinds = new LoggerOutputKinds();
        kinds.Register("Bench.Discard", () => new DiscardOutput());
        var logger = new Logger(kinds);
        logger.AddConfig(new ErrorsOnly());
        Log.Logger = logger;
    }

    [GlobalCleanup]
    public void Cleanup() => Log.Logger = previous;

    [Benchmark(Baseline = true)]
    public void EmptyMethodCall() => Empty(argument);

    [Benchmark]
    public void FilteredOutFormat() => Log.InfoFormat("Loaded {0} with {1} entries", argument, number);

    [Benchmark]
    public void FilteredOutBuilder() => Log.Warning(static () => "built " + DateTime.Now);

    [Benchmark]
    public void FilteredOutPlain() => Log.Info("a constant message");

    [Benchmark]
    public void AcceptedFormat() => Log.ErrorFormat("Loaded {0} with {1} entries", argument, number);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Empty(string value)
    {
    }

    private sealed class ErrorsOnly : ILoggerOutputConfig
    {
        public IReadOnlyList<CategoryConfig>? Categories => null;
        public Severity TypeFilter => Severity.Error;
        public string OutputProviderType => "Bench.Discard";
        public bool DisableBuiltInOutput => true;
    }

    private sealed class DiscardOutput : ILoggerOutput
    {
        public string? Last;

        public void Log(object? message, uint priority, Severity severity, object? context) => Last = message?.ToString();

        public void Log(object? message, uint priority, Severity severity) => Last = message?.ToString();
    }
}
