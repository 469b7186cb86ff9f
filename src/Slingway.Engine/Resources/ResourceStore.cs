using System.Text.Json;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Resources;

/// <summary>
/// Loads content by resource path ("Configs/LayerConfig" → content/Configs/LayerConfig.json) and keeps what it
/// loaded. Kinds other than JSON data (meshes, sounds, fonts...) come from loaders their systems register.
/// A missing or malformed resource gives null and one log line naming the file.
/// </summary>
public sealed class ResourceStore
{
    public delegate T? Loader<out T>(ResourceStore store, string path);

    private readonly Dictionary<(Type, string), object?> cache = new();
    private readonly Dictionary<Type, Func<ResourceStore, string, object?>> loaders = new();
    private readonly Lock gate = new();

    public ResourceStore(string contentRoot)
    {
        // Without the trailing separator: FindFile's containment check appends exactly one.
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    public string ContentRoot { get; }

    public void RegisterLoader<T>(Loader<T> loader) where T : class
    {
        lock (gate) loaders[typeof(T)] = (s, p) => loader(s, p);
    }

    public T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), Normalize(path));
        lock (gate)
        {
            if (cache.TryGetValue(key, out var hit)) return (T?)hit;
        }
        var value = LoadUncached<T>(key.Item2);
        lock (gate) cache[key] = value;
        return value;
    }

    public T Require<T>(string path) where T : class =>
        Load<T>(path) ?? throw new FileNotFoundException($"resource '{path}' ({typeof(T).Name}) is missing or malformed");

    /// <summary>Puts an object in the cache under a path, as if loaded (tests, generated assets).</summary>
    public void Add<T>(string path, T value) where T : class
    {
        lock (gate) cache[(typeof(T), Normalize(path))] = value;
    }

    public void Unload(string path)
    {
        var p = Normalize(path);
        lock (gate)
        {
            foreach (var k in cache.Keys.Where(k => k.Item2 == p).ToList()) cache.Remove(k);
        }
    }

    /// <summary>Full path of content/&lt;path&gt;&lt;ext&gt; for the first extension that exists; null otherwise. A path that
    /// would leave the content folder or that no file can have (a NUL character) is refused with one log line.</summary>
    public string? FindFile(string path, params string[] extensions) => FindFile(path, extensions, out _);

    private string? FindFile(string path, string[] extensions, out bool refused)
    {
        refused = false;
        var rel = Normalize(path);
        if (rel.Length == 0) return null;
        string? baseFull = null;
        // The file system throws on a NUL; it is refused here like any other path that cannot name content.
        if (!rel.Contains('\0')) baseFull = Path.GetFullPath(Path.Combine(ContentRoot, rel));
        if (baseFull is null || !baseFull.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            refused = true;
            EngineLog.Warning($"Resource path '{Printable(path)}' is refused: {(baseFull is null ? "it holds a NUL character" : "it leaves the content folder")}");
            return null;
        }
        if (extensions.Length == 0) return File.Exists(baseFull) ? baseFull : null;
        foreach (var ext in extensions)
        {
            var f = baseFull + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public string? LoadText(string path, string extension = ".json")
    {
        var file = FindFile(path, extension);
        if (file is null) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource '{path}' ({file}) could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a JSON resource into <typeparamref name="T"/>; malformed data logs the file and position.</summary>
    public T? LoadJson<T>(string path) where T : class
    {
        var file = FindFile(path, [".json"], out bool refused);
        if (file is null)
        {
            if (refused) return null;
            EngineLog.Warning($"Resource '{path}' not found under {ContentRoot}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), ContentJson.Options);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"Resource '{path}' ({file}) is malformed at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"Resource '{path}' ({file}) could not be read: {e.Message}");
            return null;
        }
    }

    private T? LoadUncached<T>(string path) where T : class
    {
        Func<ResourceStore, string, object?>? loader;
        lock (gate) loaders.TryGetValue(typeof(T), out loader);
        if (loader is not null)
        {
            try { return (T?)loader(this, path); }
            catch (Exception e)
            {
                EngineLog.Error($"Loading resource '{path}' as {typeof(T).Name} failed: {e.Message}");
                return null;
            }
        }
        return LoadJson<T>(path);
    }

    private static string Printable(string path) => path.Replace("\0", "\\0", StringComparison.Ordinal);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');
}
