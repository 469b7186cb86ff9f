using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slingway.Framework.Utility;

/// <summary>
/// An add-on node that extends one node type: <see cref="MergeTo"/> overlays the values it sets onto such a node.
/// Fields the extension leaves null are not merged; nested objects merge member by member.
/// </summary>
public abstract class ConfigNodeExtension : ConfigNode
{
    private static readonly JsonSerializerOptions patchOptions = new(ConfigNodeJson.Options)
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    private static readonly string[] baseFields = ["useThisConfig", "isUpToDateWithConfig", "cachedValue"];

    [System.Text.Json.Serialization.JsonIgnore]
    public abstract Type ExtendedNodeType { get; }

    public virtual void MergeTo(ConfigNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!ExtendedNodeType.IsInstanceOfType(node))
        {
            Exceptions.Throw(new ArgumentException(
                $"'{GetType().Name}' extends '{ExtendedNodeType.Name}' and cannot merge into '{node.GetType().Name}'.",
                nameof(node)));
            return;
        }
        var patch = (JsonObject)JsonSerializer.SerializeToNode(this, GetType(), patchOptions)!;
        foreach (string name in baseFields)
            patch.Remove(name);
        var target = (JsonObject)JsonSerializer.SerializeToNode(node, node.GetType(), ConfigNodeJson.Options)!;
        JsonMerge.Into(target, patch);
        var merged = (ConfigNode)target.Deserialize(node.GetType(), ConfigNodeJson.Options)!;
        foreach (var field in node.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsInitOnly)
                field.SetValue(node, field.GetValue(merged));
        }
        node.OnDeserialization(this);
    }
}
