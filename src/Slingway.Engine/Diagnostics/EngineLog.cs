namespace Slingway.Engine.Diagnostics;

// Placeholder until the engine's own log lands; replaced on merge.
public static class EngineLog
{
    public static Action<string, string>? Sink { get; set; }
    public static void Info(string message) => Write("Info", message);
    public static void Warning(string message) => Write("Warning", message);
    public static void Error(string message) => Write("Error", message);
    static void Write(string level, string message)
    {
        if (Sink is { } s) s(level, message); else Console.Error.WriteLine(message);
    }
}
