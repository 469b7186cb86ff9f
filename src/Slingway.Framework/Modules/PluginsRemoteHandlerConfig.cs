using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>
/// Settings of the remote-configuration handler (node "PluginsRemoteHandlerConfig"). Only the values listed in
/// <see cref="patchableValues"/> may be changed remotely; this node and the "core" node never are.
/// </summary>
public sealed class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string NodeKey = "PluginsRemoteHandlerConfig";
    public const string DefaultPatchKey = "CORE_CONFIG_DIFF";

    /// <summary>The remote key holding the patch; empty switches remote patching off.</summary>
    public string patchKey = DefaultPatchKey;

    /// <summary>Whether the services wait for the remote configuration before they start.</summary>
    public bool waitForRemoteConfiguration;

    /// <summary>How long they wait at most.</summary>
    public float waitTimeoutSeconds = 5f;

    /// <summary>Paths "node/field/sub-field" of plain values the patch may set.</summary>
    public List<string> patchableValues = [];

    public override string Key => NodeKey;
}
