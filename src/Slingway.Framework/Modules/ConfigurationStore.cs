using System.Text.Json;
using System.Text.Json.Nodes;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Modules;

/// <summary>
/// Hands out configuration nodes by key, filled from "&lt;key&gt;.json" in the configuration directory.
/// A missing file gives the node's defaults; a malformed one is logged with its file and position and also gives the
/// defaults. Nodes are loaded once and kept; <see cref="Replace"/> swaps a node's content and tells the old node.
/// </summary>
public sealed class ConfigurationStore
{
    private static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public ConfigurationStore(string directory)
    {
        Directory = directory;
    }

    /// <summary>The default location: content/Framework beside the running program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "Framework");

    public string Directory { get; }

    /// <summary>Raised with the key after a node's content was replaced.</summary>
    public event Action<string>? NodeReplaced;

    /// <summary>Whether a key can name a node file (no paths, no parent references).</summary>
    public static bool IsValidKey(string? key) =>
        !string.IsNullOrWhiteSpace(key) && !key.Contains("..", StringComparison.Ordinal)
        && key.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '-' or ' ');

    public string PathOf(string key) => Path.Combine(Directory, key + ".json");

    /// <summary>The node for the key, deserialized as <typeparamref name="T"/>; the same object until replaced.</summary>
    public T GetNode<T>(string key) where T : ConfigNode, new()
    {
        if (!IsValidKey(key))
        {
            Log.ErrorFormat("Configuration node key '{0}' is not valid; using defaults for '{1}'.", key, typeof(T).Name);
            return Fresh<T>();
        }
        lock (gate)
        {
            var entry = EntryFor(key);
            if (entry.Nodes.TryGetValue(typeof(T), out var cached))
                return (T)cached;
            T node = Deserialize<T>(entry);
            entry.Nodes[typeof(T)] = node;
            return node;
        }
    }

    /// <summary>The node's stored JSON as a property tree (empty when it has no file).</summary>
    public PropertyTree GetPropertyTree(string key)
    {
        if (!IsValidKey(key))
            return new PropertyTree();
        JsonObject? json;
        lock (gate)
            json = EntryFor(key).Json;
        if (json is null)
            return new PropertyTree();
        using var document = JsonDocument.Parse(json.ToJsonString());
        return PropertyTreeJson.FromElement(document.RootElement);
    }

    /// <summary>The node's stored JSON (a copy), or null when it has none.</summary>
    public JsonObject? GetJson(string key)
    {
        if (!IsValidKey(key))
            return null;
        lock (gate)
            return EntryFor(key).Json?.DeepClone().AsObject();
    }

    /// <summary>
    /// Replaces a node's content. Nodes handed out before are told through <see cref="ConfigNode.UpdatedExternally"/>;
    /// the next <see cref="GetNode{T}"/> returns a new node with the new content.
    /// </summary>
    public void Replace(string key, JsonObject json, string source = "external update")
    {
        if (!IsValidKey(key))
            throw new ArgumentException($"Configuration node key '{key}' is not valid.", nameof(key));
        List<ConfigNode> old;
        lock (gate)
        {
            var entry = EntryFor(key);
            old = entry.Nodes.Values.ToList();
            entries[key] = new Entry(key, source, json.DeepClone().AsObject(), null);
        }
        foreach (var node in old)
        {
            if (!node.WantsExternalUpdates)
                continue;
            try
            {
                node.NotifyUpdatedExternally();
            }
            catch (Exception e)
            {
                Log.ErrorFormat("Listener of configuration node '{0}' failed on update:\n{1}", key, e);
            }
        }
        NodeReplaced?.Invoke(key);
    }

    /// <summary>
    /// Replaces a node's content only when every node type already handed out for the key reads the new content;
    /// otherwise nothing changes and <paramref name="error"/> says why.
    /// </summary>
    public bool TryReplace(string key, JsonObject json, string source, out string? error)
    {
        List<Type> types;
        lock (gate)
            types = IsValidKey(key) ? EntryFor(key).Nodes.Keys.ToList() : [];
        string text = json.ToJsonString();
        foreach (var type in types)
        {
            try
            {
                ConfigNodeJson.Read(type, text, source);
            }
            catch (ConfigurationFormatException e)
            {
                error = e.Reason;
                return false;
            }
        }
        try
        {
            Replace(key, json, source);
        }
        catch (ArgumentException e)
        {
            error = e.Message;
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Forgets every loaded node so the next requests read the files again.</summary>
    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }

    private Entry EntryFor(string key)
    {
        if (entries.TryGetValue(key, out var entry))
            return entry;
        entry = Load(key);
        entries[key] = entry;
        return entry;
    }

    private Entry Load(string key)
    {
        string path = PathOf(key);
        if (!File.Exists(path))
        {
            Log.InfoFormat("Configuration node '{0}' has no file at '{1}'; using its defaults.", key, path);
            return new Entry(key, path, null, null);
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Configuration node '{0}' could not be read from '{1}': {2}. Using its defaults.", key, path,
                e.Message);
            return new Entry(key, path, null, null);
        }
        try
        {
            var json = JsonNode.Parse(text, documentOptions: documentOptions) as JsonObject;
            if (json is null)
            {
                Log.ErrorFormat("Malformed configuration in '{0}': the document is not a JSON object. Using the " +
                    "defaults of node '{1}'.", path, key);
                return new Entry(key, path, null, null);
            }
            return new Entry(key, path, json, text);
        }
        catch (JsonException e)
        {
            Log.Error(ConfigurationFormatException.From(path, e).Message + $" Using the defaults of node '{key}'.");
            return new Entry(key, path, null, null);
        }
    }

    private static T Deserialize<T>(Entry entry) where T : ConfigNode, new()
    {
        if (entry.Json is null)
            return Fresh<T>();
        try
        {
            // The original text gives positions in the file; patched content has no file text.
            T node = entry.Text is not null
                ? ConfigNodeJson.Read<T>(entry.Text, entry.Source)
                : ConfigNodeJson.Read<T>(entry.Json.ToJsonString(), entry.Source);
            node.Validate();
            return node;
        }
        catch (ConfigurationFormatException e)
        {
            Log.Error(e.Message + $" Using the defaults of node '{entry.Key}'.");
            return Fresh<T>();
        }
    }

    private static T Fresh<T>() where T : ConfigNode, new()
    {
        var node = new T();
        node.OnDeserialization(null);
        node.Validate();
        return node;
    }

    private sealed record Entry(string Key, string Source, JsonObject? Json, string? Text)
    {
        public Dictionary<Type, ConfigNode> Nodes { get; } = [];
    }
}
