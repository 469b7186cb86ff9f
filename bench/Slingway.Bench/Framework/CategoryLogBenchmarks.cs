/*
 * Logs one formatted Info message through two loggers that differ only in their category list, so
 * the gap between the two timings is the cost of the category check. Setup builds both through
 * Create before the benchmarks run, and each logger gets one Config that names the discarding
 * output by its registered kind. Nothing is written anywhere, which keeps I/O out of the result.
 */
using BenchmarkDotNet.Attributes;
using Slingway.Framework.Logging;

namespace Slingway.Bench.Framework;

/// <summary>
/// What category filters add to an accepted message (the caller's categories come from the call stack, once per
/// message and cached per method) against the same message through a configuration without categories.
/// </summary>
[MemoryDiagnoser]
public class CategoryLogBenchmarks
{
    private readonly string argument = "value";
    private Logger plain = null!;
    private Logger categorized = null!;

    [GlobalSetup]
    public void Setup()
    {
        plain = Create(null);
        // The first entry is a prefix of this class's own namespace and accepts every severity;
        // the second names nothing in this benchmark and is set to None.
        categorized = Create([new CategoryConfig("Slingway.Bench", Severity.All), new CategoryConfig("Other", Severity.None)]);
    }

    [Benchmark(Baseline = true)]
    public void AcceptedWithoutCategories() => plain.LogFormat(new MessageArgs("Loaded {0}", argument), 0, Severity.Info);

    [Benchmark]
    public void AcceptedThroughCategories() => categorized.LogFormat(new MessageArgs("Loaded {0}", argument), 0, Severity.Info);

    private static Logger Create(IReadOnlyList<CategoryConfig>? categories)
    {
        var kinds = new LoggerOutputKinds();
        // Config.OutputProviderType returns this same string, so the two must change together.
        kinds.Register("Bench.Discard", () => new Discard());
        var logger = new Logger(kinds);
        logger.AddConfig(new Config(categories));
        return logger;
    }

    private sealed class Config(IReadOnlyList<CategoryConfig>? categories) : ILoggerOutputConfig
    {
        public IReadOnlyList<CategoryConfig>? Categories => categories;
        public Severity TypeFilter => Severity.All;
        public string OutputProviderType => "Bench.Discard";
        public bool DisableBuiltInOutput => true;
    }

    private sealed class Discard : ILoggerOutput
    {
        /// <summary>
        /// Keeping the text in a field makes ToString part of the measured work and stops its
        /// result from being dropped as unused.
        /// </summary>
        public string? Last;

        public void Log(object? message, uint priority, Severity severity, object? context) => Last = message?.ToString();

        public void Log(object? message, uint priority, Severity severity) => Last = message?.ToString();
    }
}
