// TEMPORARY stand-in until the engine object model lands on main; deleted at that merge.
namespace Slingway.Engine.Diagnostics;

public static class EngineLog
{
    public static Action<string, string>? Sink;
    public static void Info(string m) => (Sink ?? ((l, x) => Console.WriteLine(x)))("info", m);
    public static void Warning(string m) => (Sink ?? ((l, x) => Console.WriteLine(x)))("warning", m);
    public static void Error(string m) => (Sink ?? ((l, x) => Console.Error.WriteLine(x)))("error", m);
}
