using Slingway.Framework.Logging;

// Deliberately outside any namespace: such callers are matched only by their type's name.
public static class GlobalNamespaceCaller
{
    public static void Info(Logger logger, string message) => logger.Log(message, 0, Severity.Info);
}
