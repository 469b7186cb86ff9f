namespace Slingway.Framework.Logging;

/// <summary>Console entries on standard output (information) and standard error (warnings, errors).</summary>
public sealed class StandardEngineConsole : IEngineConsole
{
    public void Write(Severity severity, string message, object? context)
    {
        TextWriter writer = severity == Severity.Info ? Console.Out : Console.Error;
        if (context is null)
            writer.WriteLine(message);
        else
            writer.WriteLine(message + " (" + context + ")");
    }
}
