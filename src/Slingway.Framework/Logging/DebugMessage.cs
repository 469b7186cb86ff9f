/*
 * Gathers text in one shared buffer from the registry, which is also the lock that guards it. Add
 * appends, Flush writes the whole text and counts the entry, and Clear empties it and puts the
 * counter on a new first line. Flush keeps the text, so without a Clear the next Flush repeats it.
 */
using System.Text;
using Slingway.Engine;

namespace Slingway.Framework.Logging;

/// <summary>
/// Collects lines and writes them to the engine console as one information entry, unfiltered.
/// </summary>
public static class DebugMessage
{
    private static Buffer B => Registry.GetOrCreate(static () => new Buffer());

    public static int Counter
    {
        get
        {
            var b = B;
            lock (b)
                return b.Counter;
        }
    }

    public static string Text
    {
        get
        {
            var b = B;
            lock (b)
                return b.Text.ToString();
        }
    }

    public static void Add(string? line)
    {
        var b = B;
        lock (b)
            b.Text.Append(line).Append('\n');
    }

    public static void Flush()
    {
        string entry;
        var b = B;
        lock (b)
        {
            entry = b.Text.ToString();
            b.Counter++;
        }
        // Written after the lock is released, so a slow console does not hold up other threads
        // calling Add.
        EngineConsoleOutput.Console.Write(Severity.Info, entry, null);
    }

    public static void Clear()
    {
        var b = B;
        lock (b)
        {
            b.Text.Clear();
            b.Text.Append("Msg id : ").Append(b.Counter).Append('\n');
        }
    }

    private sealed class Buffer
    {
        public readonly StringBuilder Text = new();
        public int Counter;
    }
}
