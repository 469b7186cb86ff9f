using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>The local configuration of <see cref="Core"/> itself (node "core").</summary>
public sealed class CoreConfigNode : ConfigNode
{
    public const string NodeKey = "core";

    /// <summary>Type names (short or full) of services whose failure does not fail the start-up.</summary>
    public List<string> ignoredServiceFailures = [];

    /// <summary>Extra ordering: a service (by type name) starts after the services it lists.</summary>
    public List<ServiceOrder> initializeAfter = [];

    /// <summary>A scene loaded additively for the start-up and unloaded when it ends; empty for none.</summary>
    public string initializationScene = string.Empty;

    public override string Key => NodeKey;

    public sealed class ServiceOrder
    {
        public string service = string.Empty;
        public List<string> after = [];
    }
}
