using System.Text;

namespace Slingway.Framework.Logging;

/// <summary>
/// Collects lines and writes them to the engine console as one information entry, unfiltered.
/// </summary>
public static class DebugMessage
{
    private static readonly object gate = new();
    private static readonly StringBuilder text = new();
    private static int counter;

    public static int Counter
    {
        get
        {
            lock (gate)
                return counter;
        }
    }

    public static string Text
    {
        get
        {
            lock (gate)
                return text.ToString();
        }
    }

    public static void Add(string? line)
    {
        lock (gate)
            text.Append(line).Append('\n');
    }

    public static void Flush()
    {
        string entry;
        lock (gate)
        {
            entry = text.ToString();
            counter++;
        }
        EngineConsoleOutput.Console.Write(Severity.Info, entry, null);
    }

    public static void Clear()
    {
        lock (gate)
        {
            text.Clear();
            text.Append("Msg id : ").Append(counter).Append('\n');
        }
    }
}
