/*
 * Pins down how a Logger picks the configurations that accept a message, builds its text, and
 * hands it to their outputs. Most tests take a logger from RecordingOutput.NewLogger, add
 * TestOutputConfig objects and read the recorded entries back. Categories are derived from the
 * calling method, so the place a log call is made from is part of the test input. Moving a call to
 * another type or namespace can change its result.
 */
using Slingway.Framework.Logging;

namespace Slingway.Framework.Tests.Logging;

public class LoggerTests
{
    [Fact]
    public void BuiltInConfiguration_WritesEverySeverityOnce_WithAndWithoutContext()
    {
        // No configuration is added, so what is recorded comes from the built-in output, which
        // NewLogger points at the same recorder.
        var (logger, output) = RecordingOutput.NewLogger();
        var context = new object();

        logger.Log("i", 0, Severity.Info);
        logger.Log("w", 0, Severity.Warning, context);
        logger.Log(() => "e", 0, Severity.Error);

        // The last flag tells which Log overload of the output was called: a message logged
        // without a context must use the one that has no context parameter.
        Assert.Equal(
            [("i", Severity.Info, false), ("w", Severity.Warning, true), ("e", Severity.Error, false)],
            output.Entries.Select(e => (e.Text, e.Severity, e.HadContext)));
        Assert.Same(context, output.Entries.ElementAt(1).Context);
    }

    [Fact]
    public void FilteredOutMessage_NeverRunsItsBuilderNorFormats()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // The configuration displaces the built-in output, so its error mask is the only filter.
        // The warning's builder and the info message's ToString must not run, because no output
        // wants the result.
        logger.AddConfig(new TestOutputConfig { TypeFilter = Severity.Error });
        int built = 0;
        var throwsWhenFormatted = new FormatCounter();

        logger.Log(() => { built++; return "built"; }, 0, Severity.Warning);
        logger.LogFormat(new MessageArgs("{0}", throwsWhenFormatted), 0, Severity.Info);
        logger.Log(() => { built++; return "error"; }, 0, Severity.Error);

        Assert.Equal(1, built);
        Assert.Equal(0, throwsWhenFormatted.Count);
        Assert.Equal(["error"], output.Texts);
    }

    [Fact]
    public void MessageAcceptedByTwoOutputs_IsBuiltAndFormattedOnce()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // Both configurations accept both messages, giving 2 x 2 = 4 entries, yet the builder and
        // ToString run once each. The finished text has to be shared between configurations, not
        // made again for each.
        logger.AddConfig(new TestOutputConfig());
        logger.AddConfig(new TestOutputConfig());
        int built = 0;
        var counter = new FormatCounter();

        logger.Log(() => { built++; return "built"; }, 0, Severity.Info);
        logger.LogFormat(new MessageArgs("{0}", counter), 0, Severity.Info);

        Assert.Equal(1, built);
        Assert.Equal(1, counter.Count);
        Assert.Equal(4, output.Entries.Count);
    }

    /// <summary>
    /// With a minimum of 5, priority 5 passes and 4 does not. The largest uint guards against a
    /// signed comparison, in which it would count as -1 and be rejected.
    /// </summary>
    [Theory]
    [InlineData(5u, true)]
    [InlineData(4u, false)]
    [InlineData(uint.MaxValue, true)]
    public void CategoryMinimumPriority_AdmitsEqualOrHigher(uint priority, bool shown)
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // The category is the namespace of this test class, so the call below matches it through
        // its caller.
        logger.AddConfig(new TestOutputConfig
        {
            Categories = [new CategoryConfig(typeof(LoggerTests).Namespace!, Logger.AllSeverities, 5)],
        });

        logger.Log("m", priority, Severity.Info);

        Assert.Equal(shown, output.Entries.Count == 1);
    }

    [Fact]
    public void DeeperCategoryWins_OverItsNamespace()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // A call from LoggerTests matches both categories, and the longer one, All, lets its info
        // through. Calls from OtherArea match only the namespace entry, so their info is dropped
        // and their error passes.
        logger.AddConfig(new TestOutputConfig
        {
            Categories =
            [
                new CategoryConfig("Slingway.Framework.Tests", Severity.Error),
                new CategoryConfig("Slingway.Framework.Tests.Logging.LoggerTests", Severity.All),
            ],
        });

        logger.Log("from the test class", 0, Severity.Info);
        OtherArea.Info(logger, "from another type");
        OtherArea.Error(logger, "error from another type");

        Assert.Equal(["from the test class", "error from another type"], output.Texts);
    }

    [Fact]
    public void GeneratedCategories_NameNamespaceTypeAndWrittenMethod()
    {
        // Reflection gives the written method directly, while Categories reaches Build from inside
        // a lambda. Both must give the same list, which runs from the outermost namespace to the
        // method and carries no generic suffix on Caller.
        var method = typeof(Caller<int>).GetMethod(nameof(Caller<int>.Categories))!;
        string[] fromLambda = Caller<int>.Categories();

        Assert.Equal(
            [
                "Slingway", "Slingway.Framework", "Slingway.Framework.Tests", "Slingway.Framework.Tests.Logging",
                "Slingway.Framework.Tests.Logging.Caller", "Slingway.Framework.Tests.Logging.Caller.Categories",
            ],
            CallerCategories.Build(method));
        Assert.Equal(CallerCategories.Build(method), fromLambda);
    }

    [Fact]
    public void TypeWithoutNamespace_IsMatchedOnlyByItsName()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // With no namespace, the type name is the first category. The None filter silences that
        // type, while the call from this class matches no entry and falls back to the
        // configuration's type filter.
        logger.AddConfig(new TestOutputConfig { Categories = [new CategoryConfig("GlobalNamespaceCaller", Severity.None)] });

        GlobalNamespaceCaller.Info(logger, "hidden");
        logger.Log("shown", 0, Severity.Info);

        Assert.Equal(["shown"], output.Texts);
    }

    [Fact]
    public void WithoutCategoryGeneration_OnlyTheSeverityMaskDecides()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // If categories were consulted, the Slingway entry with None would silence both calls.
        // With generation off, only the mask counts: info is in it and warning is not.
        logger.AddConfig(new TestOutputConfig
        {
            TypeFilter = Severity.Info | Severity.Error,
            Categories = [new CategoryConfig("Slingway", Severity.None)],
        });
        // Set after AddConfig, so the switch has to take effect on a configuration that is already
        // loaded.
        logger.AutogenerateCategories = false;

        logger.Log("info", 0, Severity.Info);
        logger.Log("warning", 0, Severity.Warning);

        Assert.Equal(["info"], output.Texts);
    }

    [Fact]
    public void ConfigurationsOfOneKind_ShareTheOutput_AndEachWrites()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        var first = new TestOutputConfig();
        var second = new TestOutputConfig();
        logger.AddConfig(first);
        logger.AddConfig(second);

        // Each accepting configuration writes for itself, so one call leaves two entries although
        // both records hold the same output object.
        logger.Log("twice", 0, Severity.Info);

        Assert.Same(logger.OutputConfigurations[0].Output, logger.OutputConfigurations[1].Output);
        Assert.Equal(["twice", "twice"], output.Texts);
    }

    [Fact]
    public void DisablingConfiguration_ReplacesTheBuiltIn_UntilRemoved()
    {
        var (logger, _) = RecordingOutput.NewLogger();
        // This one leaves the built-in output in place, so only adding the second configuration
        // takes it out of the list.
        var plain = new TestOutputConfig { DisableBuiltInOutput = false };
        var disabling = new TestOutputConfig();
        logger.AddConfig(plain);
        logger.AddConfig(disabling);

        Assert.Equal([plain, disabling], logger.OutputConfigurations.Select(r => r.Config));
        Assert.Same(disabling, logger.DefaultOutputConfiguration!.Config);

        logger.RemoveConfig(disabling);

        // The built-in record returns at the end of the list, behind the configuration that
        // stayed, and becomes the default again.
        Assert.Equal([plain, logger.BuiltInOutputConfiguration.Config], logger.OutputConfigurations.Select(r => r.Config));
        Assert.Same(logger.BuiltInOutputConfiguration, logger.DefaultOutputConfiguration);
    }

    [Fact]
    public void AddingTheSameConfigurationTwice_WarnsAndChangesNothing()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        var config = new TestOutputConfig { DisableBuiltInOutput = false };
        logger.AddConfig(config);
        logger.AddConfig(config);

        // The two records are the built-in one and config. The built-in one remains because config
        // does not disable it, and the rejected second add leaves no record.
        Assert.Equal(2, logger.OutputConfigurations.Count);
        Assert.Contains("You are trying to load already loaded config.", output.Texts);
    }

    [Fact]
    public void DuplicateCategories_WarnOnce_AndTheFirstWins()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        logger.AddConfig(new TestOutputConfig
        {
            Categories =
            [
                new CategoryConfig("Slingway.Framework", Severity.All),
                new CategoryConfig("Slingway", Severity.Error),
                new CategoryConfig("Slingway.Framework", Severity.None),
            ],
        });

        var record = logger.OutputConfigurations.Single();
        Assert.Equal(["Slingway.Framework", "Slingway"], record.SortedCategories.Select(c => c.category));
        // The repeated name had All first and None later. All surviving shows that the earlier
        // entry is kept.
        Assert.Equal(Severity.All, record.SortedCategories[0].logTypeFilter);
        // Assert.Single also proves that the warning is not repeated. It names the configuration
        // by its type name and lists the duplicated category once.
        string warning = Assert.Single(output.Texts, t => t!.Contains("duplicate categories"))!;
        Assert.Equal(
            "Output config 'TestOutputConfig' contains duplicate categories:\nSlingway.Framework\nFirst found category " +
            "will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
            warning);
    }

    [Fact]
    public void UnknownOutputKind_FallsBackToTheConsoleOutput_WithAWarning()
    {
        var (logger, output) = RecordingOutput.NewLogger();
        // The built-in recorder is kept on purpose: the fallback writes to the console, so the
        // warning can be read back only through the recorder.
        logger.AddConfig(new TestOutputConfig { OutputProviderType = "NoSuchOutput", DisableBuiltInOutput = false });

        Assert.IsType<ConsoleOutput>(logger.OutputConfigurations[^1].Output);
        Assert.Contains(output.Texts, t => t!.Contains("Unknown log output kind 'NoSuchOutput'"));
    }

    [Fact]
    public void FailingOutputsBuildersAndFormats_NeverThrowOutOfALogCall()
    {
        var kinds = new LoggerOutputKinds();
        var good = new RecordingOutput();
        // The throwing output takes the place of the built-in one and the good output comes from
        // the added configuration. A failure in one must not keep the message from the other.
        kinds.Register(LoggerOutputKinds.EngineConsoleOutputName, () => new ThrowingOutput());
        kinds.Register(RecordingOutput.KindName, () => good);
        var logger = new Logger(kinds);
        logger.AddConfig(new TestOutputConfig { DisableBuiltInOutput = false });

        logger.Log("reaches the good output", 0, Severity.Info);
        logger.Log(() => throw new InvalidOperationException("boom"), 0, Severity.Info);
        // Two placeholders with one argument make the formatting fail. The entry then starts with
        // the raw format string followed by a note of the failure.
        logger.LogFormat(new MessageArgs("{0} {1}", "only one"), 0, Severity.Info);

        Assert.Equal("reaches the good output", good.Texts.First());
        // An exception thrown by a message builder is turned into a logged entry that carries its
        // text, so the caller sees no exception.
        Assert.Contains("boom", good.Texts.ElementAt(1));
        Assert.StartsWith("{0} {1} (log formatting failed", good.Texts.ElementAt(2));
    }

    [Fact]
    public async Task ConcurrentLogging_WhileConfigurationsChange_LosesNothingAndNeverFails()
    {
        var stableOutput = new RecordingOutput();
        var kinds = new LoggerOutputKinds();
        kinds.Register("Stable", () => stableOutput);
        kinds.Register(RecordingOutput.KindName, () => new RecordingOutput());
        kinds.Register(LoggerOutputKinds.EngineConsoleOutputName, () => new RecordingOutput());
        var logger = new Logger(kinds);
        // This configuration stays loaded for the whole run and has its own output, so its entries
        // can be counted whatever the churn task does to the others.
        logger.AddConfig(new TestOutputConfig
        {
            OutputProviderType = "Stable",
            DisableBuiltInOutput = false,
            Categories = [new CategoryConfig("Slingway")],
        });
        const int threads = 4, perThread = 2000;
        using var stop = new CancellationTokenSource();

        var churn = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // This configuration disables the built-in output, so each round also takes that
                // output out and puts it back while the writers are logging.
                var config = new TestOutputConfig { TypeFilter = Severity.Error };
                logger.AddConfig(config);
                logger.RemoveConfig(config);
            }
        });
        var writers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            // Thread number and index make each text unique, which lets the check below tell a
            // lost message from a repeated one.
            for (int i = 0; i < perThread; i++)
                logger.LogFormat(new MessageArgs("{0}/{1}", t, i), 0, Severity.Info);
        })).ToArray();
        await Task.WhenAll(writers);
        // The churn task runs until all writers are done. Awaiting it after the stop brings any
        // exception it threw into the test.
        stop.Cancel();
        await churn;

        var texts = stableOutput.Texts.ToList();
        // 4 x 2000 = 8000 entries are expected. The total alone could hide one loss offset by one
        // duplicate, so the distinct count must match too.
        Assert.Equal(threads * perThread, texts.Count);
        Assert.Equal(threads * perThread, texts.Distinct().Count());
    }

    /// <summary>
    /// Each switch adds its own flag: info and error on with warning off gives Info | Error. The
    /// array overload takes the switches in the same order and must agree.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, Severity.None)]
    [InlineData(true, false, true, Severity.Info | Severity.Error)]
    [InlineData(true, true, true, Severity.All)]
    public void EvaluateSeverityFilter_CombinesSwitches(bool info, bool warning, bool error, Severity expected)
    {
        Assert.Equal(expected, CategoryConfig.EvaluateSeverityFilter(info, warning, error));
        Assert.Equal(expected, CategoryConfig.EvaluateSeverityFilter([info, warning, error]));
    }

    /// <summary>
    /// Gives log calls a caller other than LoggerTests. Although nested in it, this type does not
    /// count as part of the LoggerTests category; DeeperCategoryWins_OverItsNamespace relies on
    /// that.
    /// </summary>
    private static class OtherArea
    {
        public static void Info(Logger logger, string message) => logger.Log(message, 0, Severity.Info);

        public static void Error(Logger logger, string message) => logger.Log(message, 0, Severity.Error);
    }

    /// <summary>
    /// Counts ToString calls, so a test can tell whether and how often an argument was formatted.
    /// </summary>
    private sealed class FormatCounter
    {
        public int Count { get; private set; }

        public override string ToString()
        {
            Count++;
            return "formatted";
        }
    }

    /// <summary>
    /// Both overloads throw, so the failure occurs whether or not the message has a context.
    /// </summary>
    private sealed class ThrowingOutput : ILoggerOutput
    {
        public void Log(object? message, uint priority, Severity severity, object? context) =>
            throw new IOException("disk full");

        public void Log(object? message, uint priority, Severity severity) => throw new IOException("disk full");
    }
}

/// <summary>
/// Generic so that its runtime name carries an arity suffix, which the generated category must
/// drop: the expected name is plain Caller.
/// </summary>
internal static class Caller<T>
{
    public static string[] Categories()
    {
        // Frame 0 is the method compiled for the lambda, whose name is not Categories. Build has
        // to trace it back to the method it was written in.
        Func<string[]> viaLambda = () => CallerCategories.Build(new System.Diagnostics.StackFrame(0).GetMethod()!);
        return viaLambda();
    }
}
