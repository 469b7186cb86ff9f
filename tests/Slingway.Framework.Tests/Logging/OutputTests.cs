/*
 * Checks that the console and engine console outputs write once for a single known severity and
 * nothing for None, a combination or an undefined bit such as 8. Each case drives both outputs
 * with the same severity, through a StringWriter and a recording console.
 */
using Slingway.Framework.Logging;

namespace Slingway.Framework.Tests.Logging;

public class OutputTests
{
    [Theory]
    [InlineData(Severity.Info, true)]
    [InlineData(Severity.Warning, true)]
    [InlineData(Severity.Error, true)]
    [InlineData(Severity.None, false)]
    [InlineData(Severity.Info | Severity.Error, false)]
    [InlineData((Severity)8, false)]
    public void Outputs_WriteOnlySingleSeverities_ExactlyOnce(Severity severity, bool written)
    {
        using var statics = new StaticsScope();
        var writer = new StringWriter();
        var console = new RecordingConsole();
        // Console is static, so the outputs created below reach this recorder without being handed
        // it.
        EngineConsoleOutput.Console = console;
        new ConsoleOutput(writer).Log("text", 0, severity, new object());
        new EngineConsoleOutput().Log("text", 0, severity, null);
        new EngineConsoleOutput().Log("with context", 0, severity, "ctx");

        Assert.Equal(written ? "text" + Environment.NewLine : "", writer.ToString());
        // A null context must arrive as null and a given one unchanged, in call order.
        Assert.Equal(written ? [("text", null), ("with context", "ctx")] : [], console.Entries);
    }

    private sealed class RecordingConsole : IEngineConsole
    {
        public List<(string, object?)> Entries { get; } = [];

        public void Write(Severity severity, string message, object? context) => Entries.Add((message, context));
    }
}
