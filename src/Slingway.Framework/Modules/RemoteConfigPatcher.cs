/*
 * Merges a remote JSON patch into the stored configuration, node by node. Apply parses the text
 * and has Leaves flatten each node into pairs of path and value. Accept checks a pair against the
 * allow-list and the current value found by Find, and Set writes it into the node's JSON. The
 * changed node then goes to the store's TryReplace as a whole, so a refused node does not hold
 * back the others. Malformed JSON and refused values are logged and skipped.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>
/// Applies a remote patch to the framework configuration. The patch is a JSON object of node keys, each an object
/// of the values to change: <c>{ "logger": { "releaseBuildFilterSettings": { "typeFilter": 4 } } }</c>.
/// Every value must be a plain number, boolean or text at a path of the allow-list, of the same kind as the value
/// it replaces; it may not look like a server address. Anything else is refused with a log line, so a remote value
/// can neither redirect the game to another server nor choose which code runs.
/// </summary>
public sealed class RemoteConfigPatcher(ConfigurationStore store, IEnumerable<string> patchableValues)
{
    /// <summary>
    /// These keys are refused before the allow-list is consulted, so a path listed under one of
    /// them still has no effect.
    /// </summary>
    private static readonly string[] protectedNodes = [PluginsRemoteHandlerConfig.NodeKey, CoreConfigNode.NodeKey];
    private static readonly string[] addressWords = ["url", "uri", "address", "host", "endpoint", "server", "domain"];

    /// <summary>
    /// Entries lose surrounding spaces and outer slashes, but letter case counts:
    /// "/logger/typeFilter/" admits the patch path "logger/typeFilter" and not "logger/TypeFilter".
    /// </summary>
    private readonly HashSet<string> allowed = new(
        patchableValues.Where(p => !string.IsNullOrWhiteSpace(p)).Select(p => p.Trim().Trim('/')), StringComparer.Ordinal);

    /// <summary>Applies what the allow-list admits; answers the number of values changed.</summary>
    public int Apply(string patchText, string source)
    {
        JsonObject? patch;
        try
        {
            // Text that parses but holds an array, a plain value or null turns into null through
            // the cast, and is reported after the catch instead of throwing.
            patch = JsonNode.Parse(patchText, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            }) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error(ConfigurationFormatException.From(source, e).Message + " The remote patch is ignored.");
            return 0;
        }
        if (patch is null)
        {
            Log.ErrorFormat("Malformed configuration in '{0}': the patch is not a JSON object. It is ignored.", source);
            return 0;
        }

        int changed = 0;
        foreach (var (nodeKey, nodePatch) in patch)
        {
            if (protectedNodes.Contains(nodeKey) || !ConfigurationStore.IsValidKey(nodeKey))
            {
                Log.ErrorFormat("Remote configuration patch: node '{0}' cannot be changed remotely; ignored.", nodeKey);
                continue;
            }
            if (nodePatch is not JsonObject values)
            {
                Log.WarningFormat("Remote configuration patch: '{0}' is not an object of values; ignored.", nodeKey);
                continue;
            }
            // A node without stored JSON starts as an empty object, so accepted values can build
            // it up from nothing.
            var target = store.GetJson(nodeKey) ?? new JsonObject();
            int accepted = 0;
            foreach (var (path, value) in Leaves(nodeKey, values))
            {
                if (Accept(path, value, Find(target, path)))
                {
                    // A JsonNode can have only one parent, and this value still belongs to the
                    // patch, so assigning it without a clone would throw. Accept has already
                    // refused null.
                    Set(target, path, value!.DeepClone());
                    accepted++;
                }
            }
            if (accepted == 0)
                continue;
            if (!store.TryReplace(nodeKey, target, source, out string? error))
            {
                Log.ErrorFormat("Remote configuration patch for '{0}' was refused: {1}", nodeKey, error);
                continue;
            }
            // Values count only once the store has taken their node: three accepted values in a
            // node that TryReplace refuses add nothing to the result.
            changed += accepted;
            Log.InfoFormat("Remote configuration patch changed {0} value(s) of node '{1}'.", accepted, nodeKey);
        }
        return changed;
    }

    private bool Accept(string path, JsonNode? value, JsonNode? current)
    {
        if (!allowed.Contains(path))
        {
            Log.WarningFormat("Remote configuration patch: '{0}' is not an allowed value; ignored.", path);
            return false;
        }
        // JSON null arrives as a null reference and fails this test along with arrays, so a patch
        // cannot blank out a value.
        if (value is not JsonValue plain || plain.GetValueKind() is not (JsonValueKind.Number or JsonValueKind.String
                or JsonValueKind.True or JsonValueKind.False))
        {
            Log.WarningFormat("Remote configuration patch: '{0}' must be a plain number, boolean or text; ignored.", path);
            return false;
        }
        // The words match anywhere in the last segment, whatever the letter case or the kind of
        // value: "serverTimeout" is refused even when it holds a number.
        string last = path[(path.LastIndexOf('/') + 1)..].ToLowerInvariant();
        bool looksLikeAddress = addressWords.Any(last.Contains)
            || (plain.GetValueKind() == JsonValueKind.String && LooksLikeAddress(plain.GetValue<string>()));
        if (looksLikeAddress)
        {
            Log.ErrorFormat("Remote configuration patch: '{0}' would change a server address; refused.", path);
            return false;
        }
        // Find gives null both for a path that is not stored yet and for a stored JSON null. There
        // is no kind to compare then, so any plain value passes.
        if (current is not null && !SameKind(current.GetValueKind(), plain.GetValueKind()))
        {
            Log.WarningFormat("Remote configuration patch: '{0}' expects a {1}, got a {2}; ignored.", path,
                current.GetValueKind(), plain.GetValueKind());
            return false;
        }
        return true;
    }

    private static bool LooksLikeAddress(string text) =>
        text.Contains("://", StringComparison.Ordinal) || text.StartsWith("//", StringComparison.Ordinal)
        || text.StartsWith("www.", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// True and false are separate JSON kinds, so without the boolean case a patch could not switch
    /// true to false. Replacing the number 4 by the text "4" is still a mismatch.
    /// </summary>
    private static bool SameKind(JsonValueKind a, JsonValueKind b) =>
        a == b || (a is JsonValueKind.True or JsonValueKind.False && b is JsonValueKind.True or JsonValueKind.False)
        || a == JsonValueKind.Null;

    /// <summary>
    /// Descends into nested objects to any depth and yields whatever is not an object, arrays
    /// included. With prefix "logger", { "filter": { "level": 1, "tags": [2] } } gives
    /// "logger/filter/level" and "logger/filter/tags"; an empty object gives nothing.
    /// </summary>
    private static IEnumerable<(string Path, JsonNode? Value)> Leaves(string prefix, JsonObject values)
    {
        foreach (var (name, value) in values)
        {
            string path = prefix + "/" + name;
            if (value is JsonObject inner)
            {
                foreach (var leaf in Leaves(path, inner))
                    yield return leaf;
            }
            else
            {
                yield return (path, value);
            }
        }
    }

    // Paths here include the node key as their first segment.
    private static JsonNode? Find(JsonObject node, string path)
    {
        JsonNode? current = node;
        // The first segment is skipped because the given object already is that node:
        // "logger/filter/level" looks up "filter" and then "level". A missing segment, or a parent
        // that is not an object, ends the search with null.
        foreach (string segment in path.Split('/').Skip(1))
        {
            if (current is not JsonObject obj || !TryGetCaseInsensitive(obj, segment, out current))
                return null;
        }
        return current;
    }

    private static void Set(JsonObject node, string path, JsonNode value)
    {
        var segments = path.Split('/').Skip(1).ToArray();
        JsonObject current = node;
        // Walks to the parent of the last segment. Where a parent is missing or is not an object,
        // a new empty object takes its place, so a path that is not stored yet can still be
        // written.
        for (int i = 0; i < segments.Length - 1; i++)
        {
            if (!TryGetCaseInsensitive(current, segments[i], out var child) || child is not JsonObject childObject)
            {
                childObject = [];
                current[ExistingName(current, segments[i])] = childObject;
            }
            current = childObject;
        }
        current[ExistingName(current, segments[^1])] = value;
    }

    // Node fields are read without regard to letter case; keep the stored spelling so no duplicate appears.
    private static bool TryGetCaseInsensitive(JsonObject obj, string name, out JsonNode? value)
    {
        foreach (var (key, v) in obj)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                value = v;
                return true;
            }
        }
        value = null;
        return false;
    }

    /// <summary>
    /// Gives the key to write under: if "TypeFilter" is stored, a patch for "typeFilter" overwrites
    /// that entry. A name with no match is returned unchanged and becomes a new key.
    /// </summary>
    private static string ExistingName(JsonObject obj, string name) =>
        obj.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) ?? name;
}
