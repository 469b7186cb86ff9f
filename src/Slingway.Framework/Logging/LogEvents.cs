using Slingway.Engine;

namespace Slingway.Framework.Logging;

/// <summary>Log calls for UI and animation events to bind to; each uses the default priority.</summary>
public sealed class LogEvents : Component
{
    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
