using System.Text.Json.Nodes;

namespace Slingway.Framework.Utility;

/// <summary>Deep merge of JSON objects: members of the patch replace or, for objects, merge into the target's.</summary>
public static class JsonMerge
{
    public static void Into(JsonObject target, JsonObject patch)
    {
        foreach (var (key, value) in patch.ToList())
        {
            if (value is JsonObject patchObject && target[key] is JsonObject targetObject)
                Into(targetObject, patchObject);
            else
                target[key] = value?.DeepClone();
        }
    }
}
