/*
 * Exercises the static Log facade together with DebugMessage and ColorLog. StaticsScope gives a
 * test fresh framework statics and an output that records entries, so the test can install a
 * filtering configuration and check what gets through. Two tests look at the cost of filtered
 * calls, one by counting ToString calls and one by measuring allocated bytes. The DebugMessage
 * test swaps the engine console for a recording one.
 */
using Slingway.Framework.Logging;

namespace Slingway.Framework.Tests.Logging;

public class LogFacadeTests
{
    [Fact]
    public void FormatOverloads_FillAllPlaceholders_AndPassSeverityPriorityAndContext()
    {
        using var scope = new StaticsScope();
        var context = new object();

        Log.InfoFormat("{0}-{1}-{2}", "a", 2, 3.5);
        // The leading argument selects the overload: a uint is taken as the priority, an object
        // before the format string as the context.
        Log.WarningFormat(7u, "{0}", "p");
        Log.ErrorFormat(context, "{0}{1}", "c", "d");
        Log.InfoFormat("{0}{1}{2}{3}", 1, 2, 3, 4);
        // MessageArgs without arguments is not formatted, so the placeholder and the doubled
        // braces come through unchanged.
        Log.Info(new MessageArgs("{0} {{x}}"));

        Assert.Equal(
            [
                ("a-2-3.5", Severity.Info, 0u, false), ("p", Severity.Warning, 7u, false),
                ("cd", Severity.Error, 0u, true), ("1234", Severity.Info, 0u, false),
                ("{0} {{x}}", Severity.Info, 0u, false),
            ],
            scope.Output.Entries.Select(e => (e.Text, e.Severity, e.Priority, e.HadContext)));
    }

    [Fact]
    public void CanDisplayLog_AnswersForTheDefaultOrTheGivenConfiguration()
    {
        using var scope = new StaticsScope();
        var errorsOnly = new TestOutputConfig { TypeFilter = Severity.Error };
        var notInstalled = new TestOutputConfig { TypeFilter = Severity.None };
        // Once installed, this configuration answers the calls that name none; removing it lets
        // warnings through again.
        Log.AddConfig(errorsOnly);

        Assert.False(Log.CanDisplayLog(Severity.Warning));
        Assert.True(Log.CanDisplayLog(Severity.Error));
        Assert.False(Log.CanDisplayLog(errorsOnly, 0, Severity.Info));
        // A configuration can be asked without being installed, and Severity.None as its filter
        // lets Info pass.
        Assert.True(Log.CanDisplayLog(notInstalled, Severity.Info));

        Log.RemoveConfig(errorsOnly);
        Assert.True(Log.CanDisplayLog(Severity.Warning));
    }

    [Fact]
    public void FilteredOutFormatCall_DoesNotFormatItsArguments()
    {
        using var scope = new StaticsScope();
        Log.AddConfig(new TestOutputConfig { TypeFilter = Severity.Error });
        var argument = new CountingArgument();

        Log.InfoFormat("{0}", argument);
        Log.WarningFormat(3u, new object(), "{0} {1}", argument, argument);

        // The counter rises in ToString, so zero shows that the filter was applied before any text
        // was built.
        Assert.Equal(0, argument.Formatted);
        Assert.Empty(scope.Texts);
    }

    [Fact]
    public void FilteredOutCalls_AllocateNothing()
    {
        using var scope = new StaticsScope();
        Log.AddConfig(new TestOutputConfig { TypeFilter = Severity.Error });
        void Calls()
        {
            Log.InfoFormat("{0} has {1} entries", "table", 42);
            // The static lambda captures nothing, so one delegate is reused, and its string would
            // be built only if the warning passed the filter.
            Log.Warning(static () => "built " + DateTime.Now);
            Log.Info("constant");
        }
        // The first round pays one-time costs such as JIT compilation and creating the delegate,
        // so it must run before the baseline is read.
        Calls();

        // Counts the current thread only, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Calls();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(scope.Texts);
    }

    [Fact]
    public void DebugMessage_CollectsLines_AndFlushesThemAsOneEntry()
    {
        using var scope = new StaticsScope();
        var console = new RecordingConsole();
        // The console is static, so the earlier one is put back in finally even when an assertion
        // fails.
        var previous = EngineConsoleOutput.Console;
        EngineConsoleOutput.Console = console;
        try
        {
            // Counter keeps running across messages, so the expected ids are relative to its
            // current value.
            int before = DebugMessage.Counter;
            DebugMessage.Clear();
            DebugMessage.Add("one");
            DebugMessage.Add("two");
            DebugMessage.Flush();
            DebugMessage.Clear();

            Assert.Equal([$"Msg id : {before}\none\ntwo\n"], console.Entries);
            // Clearing after the flush leaves only the header, now with the next id.
            Assert.Equal($"Msg id : {before + 1}\n", DebugMessage.Text);
        }
        finally
        {
            EngineConsoleOutput.Console = previous;
        }
    }

    [Fact]
    public void ColorLog_WrapsInAColourTag()
    {
        Assert.Equal("<color=red>x</color>", ColorLog.RedMessage("x"));
        Assert.Equal("<color=blue>7</color>", ColorLog.BlueMessage(7));
    }

    private sealed class RecordingConsole : IEngineConsole
    {
        public List<string> Entries { get; } = [];

        public void Write(Severity severity, string message, object? context) => Entries.Add(message);
    }

    private sealed class CountingArgument
    {
        public int Formatted { get; private set; }

        /// <summary>
        /// The side effect is the point: each conversion to text raises the count, and the first
        /// returns 1.
        /// </summary>
        public override string ToString() => (++Formatted).ToString();
    }
}
