using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Assets;

/// <summary>
/// The versioned file cache under the persistent data folder. An entry is a side file P + ".meta" and the data file
/// P + the extension it records; only the extensions of <see cref="CacheFileMeta.TrustedExtensions"/> count, so a
/// tampered side file cannot name a file elsewhere. Paths are relative to the persistent data folder and must stay
/// inside it. Side files are read on every lookup (no index in memory).
/// </summary>
public static class Cache
{
    public const string MetaExtension = ".meta";

    /// <summary>Suffix of files being written; what carries it was never complete and is swept at start.</summary>
    public const string PartialExtension = ".part";

    /// <summary>The folder every cache path is relative to.</summary>
    public static string Root => Application.PersistentDataPath;

    /// <summary>The absolute path of a cache path; one that would leave the cache folder is refused.</summary>
    public static string GetAbsolutePath(string path, TargetDirectory target = TargetDirectory.PersistentDataPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (target != TargetDirectory.PersistentDataPath)
            return Path.GetFullPath(AssetsUtility.ToAbsolute(path, target));
        if (string.IsNullOrEmpty(Root))
            throw new InvalidOperationException("The persistent data path is not known; the cache cannot be used.");
        string full = Path.GetFullPath(Path.Combine(Root, path));
        if (!AssetsUtility.IsInside(Root, full))
            throw new ArgumentException($"Cache path '{AssetsUtility.Printable(path)}' leaves the cache folder.", nameof(path));
        return full;
    }

    /// <summary>Both the side file and the data file it describes exist.</summary>
    public static bool ContainsFile(string path) => Resolve(path) is { } entry && File.Exists(entry.DataPath);

    public static uint GetFileVersion(string path)
    {
        if (Resolve(path) is { } entry && File.Exists(entry.DataPath))
            return entry.Meta.fileVersion;
        Exceptions.Throw(new FileNotFoundException("File \"" + path + "\" could not be found in cache."));
        return 0;
    }

    public static bool IsCachedVersionUpToDate(string path, uint requiredVersion)
    {
        if (Resolve(path) is not { } entry || !File.Exists(entry.DataPath))
            return false;
        if (entry.Meta.fileVersion > requiredVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in " +
                "future updates.", path);
        return entry.Meta.fileVersion >= requiredVersion;
    }

    /// <summary>The cached data path of an address (base path + recorded extension) and whether it is up to date.</summary>
    public static string? GetCachedFilePathForUrl(string address, uint version, out bool upToDate)
    {
        upToDate = false;
        string? basePath = AssetsUtility.GetTemporaryCachePathForUrl(address, out var meta);
        if (basePath is null || meta is null)
            return null;
        string path = basePath + meta.fileExtension;
        if (!File.Exists(GetAbsolutePath(path)))
            return null;
        if (meta.fileVersion > version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected " +
                "error in future updates.", address);
        upToDate = meta.fileVersion >= version;
        return path;
    }

    /// <summary>
    /// Writes the side file of the base path <paramref name="path"/>, whose data file is path + extension. It is
    /// written whole under a temporary name and moved into place, so it is never seen half-written.
    /// </summary>
    public static bool CreateFileMeta(string path, uint version, string? mimeType, string extension)
    {
        if (!CacheFileMeta.IsTrustedExtension(extension))
            throw new ArgumentException($"Extension '{AssetsUtility.Printable(extension)}' is not one the cache keeps.",
                nameof(extension));
        string data = GetAbsolutePath(path + extension);
        if (!File.Exists(data))
        {
            Exceptions.Throw(new FileNotFoundException("Meta file cannot be created for non existing file: \"" + path + "\"."));
            return false;
        }
        var meta = new CacheFileMeta { fileVersion = version, mimeType = mimeType ?? string.Empty, fileExtension = extension };
        WriteWhole(GetAbsolutePath(path + MetaExtension), meta.ToJson());
        return true;
    }

    /// <summary>Deletes an entry: its side file first (so it stops counting as cached), then its data file.</summary>
    public static void DeleteFile(string path, bool deleteEmptyParentDirectories)
    {
        string absolute = GetAbsolutePath(path);
        string? basePath = File.Exists(absolute + MetaExtension) ? path : WithoutExtension(path);
        string? dataPath = null;
        if (basePath is not null)
        {
            var meta = ReadMeta(basePath);
            if (meta is not null)
                dataPath = basePath + meta.fileExtension;
            DeleteIfExists(GetAbsolutePath(basePath + MetaExtension));
        }
        if (dataPath is not null)
            DeleteIfExists(GetAbsolutePath(dataPath));
        DeleteIfExists(absolute);
        if (deleteEmptyParentDirectories)
            RemoveEmptyParentDirectories(absolute);
    }

    /// <summary>Removes the path's folder and its parents while they are empty, never the cache folder itself.</summary>
    public static void RemoveEmptyParentDirectories(string path)
    {
        string? directory = Path.GetDirectoryName(Path.IsPathRooted(path) ? path : Path.Combine(Root, path));
        while (directory is not null && AssetsUtility.IsInside(Root, directory))
        {
            try
            {
                if (!Directory.Exists(directory))
                {
                    directory = Path.GetDirectoryName(directory);
                    continue;
                }
                if (Directory.EnumerateFileSystemEntries(directory).Any())
                    return;
                Directory.Delete(directory);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or DirectoryNotFoundException or IOException)
            {
                return;
            }
            directory = Path.GetDirectoryName(directory);
        }
    }

    /// <summary>Moves an entry to another base path, replacing what was there; only a whole entry moves.</summary>
    public static bool MoveFile(string oldPath, string newPath)
    {
        if (Resolve(oldPath) is not { } entry || !File.Exists(entry.DataPath))
            return false;
        string newData = GetAbsolutePath(newPath + entry.Meta.fileExtension);
        string newMeta = GetAbsolutePath(newPath + MetaExtension);
        // Old side file first: from here the old entry is gone, and the new one counts once its side file lands.
        DeleteIfExists(newMeta);
        Directory.CreateDirectory(Path.GetDirectoryName(newData)!);
        File.Delete(entry.MetaPath);
        File.Move(entry.DataPath, newData, overwrite: true);
        WriteWhole(newMeta, entry.Meta.ToJson());
        RemoveEmptyParentDirectories(entry.DataPath);
        return true;
    }

    /// <summary>Every entry under the folder: its path relative to the cache folder with the recorded extension.</summary>
    public static List<string> GetFilesInDirectory(string folder) =>
        ListEntries(folder).Select(e => e.BasePath + e.Meta.fileExtension).ToList();

    public static DateTime GetLastAccessTimeToFile(string path) =>
        File.GetLastAccessTimeUtc(Resolve(path)?.DataPath ?? GetAbsolutePath(path));

    /// <summary>
    /// Marks a cached file as used now. Many desktop file systems do not record reads, and the retention sweep goes
    /// by the last access, so every use sets it.
    /// </summary>
    public static void Touch(string path, DateTime utcNow)
    {
        try
        {
            string data = Resolve(path)?.DataPath ?? GetAbsolutePath(path);
            if (File.Exists(data))
                File.SetLastAccessTimeUtc(data, utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cached file '{0}' could not be marked as used: {1}", path, e.Message);
        }
    }

    /// <summary>The side file of a base path, when it exists, reads and names a trusted extension.</summary>
    public static CacheFileMeta? ReadMeta(string basePath)
    {
        string metaPath;
        try
        {
            metaPath = GetAbsolutePath(basePath + MetaExtension);
        }
        catch (ArgumentException)
        {
            return null;
        }
        return ReadMetaFile(metaPath, basePath);
    }

    /// <summary>
    /// Deletes what interrupted writes left in the folder: partial files, side files that do not read or whose data
    /// file is missing, and data files no side file describes. Returns the cache paths deleted.
    /// </summary>
    public static List<string> SweepLeftovers(string folder)
    {
        var removed = new List<string>();
        string directory = GetAbsolutePath(folder);
        if (!Directory.Exists(directory))
            return removed;
        var described = new HashSet<string>(StringComparer.Ordinal);
        foreach (string metaPath in Directory.EnumerateFiles(directory, "*" + MetaExtension, SearchOption.AllDirectories))
        {
            string basePath = metaPath[..^MetaExtension.Length];
            var meta = ReadMetaFile(metaPath, Relative(basePath));
            if (meta is not null && File.Exists(basePath + meta.fileExtension))
            {
                described.Add(metaPath);
                described.Add(basePath + meta.fileExtension);
            }
        }
        foreach (string file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).ToList())
        {
            if (described.Contains(file))
                continue;
            if (DeleteIfExists(file))
                removed.Add(Relative(file));
        }
        return removed;
    }

    internal static List<CachedEntry> ListEntries(string folder)
    {
        var entries = new List<CachedEntry>();
        string directory = GetAbsolutePath(folder);
        if (!Directory.Exists(directory))
            return entries;
        foreach (string metaPath in Directory.EnumerateFiles(directory, "*" + MetaExtension, SearchOption.AllDirectories))
        {
            if (new FileInfo(metaPath).Length == 0)
                continue;
            string basePath = Relative(metaPath[..^MetaExtension.Length]);
            var meta = ReadMetaFile(metaPath, basePath);
            if (meta is not null)
                entries.Add(new CachedEntry(basePath, meta));
        }
        return entries;
    }

    /// <summary>The entry a path names: a base path with a side file, or a data path with its recorded extension.</summary>
    internal static ResolvedEntry? Resolve(string path)
    {
        string absolute = GetAbsolutePath(path);
        var meta = ReadMetaFile(absolute + MetaExtension, path);
        if (meta is not null)
            return new ResolvedEntry(absolute + MetaExtension, absolute + meta.fileExtension, meta);
        string? basePath = WithoutExtension(path);
        if (basePath is null)
            return null;
        string baseAbsolute = GetAbsolutePath(basePath);
        meta = ReadMetaFile(baseAbsolute + MetaExtension, basePath);
        return meta is not null && meta.fileExtension == Path.GetExtension(path)
            ? new ResolvedEntry(baseAbsolute + MetaExtension, baseAbsolute + meta.fileExtension, meta)
            : null;
    }

    internal static void WriteWhole(string path, string text)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N")[..8] + PartialExtension;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    internal static bool DeleteIfExists(string absolute)
    {
        try
        {
            if (!File.Exists(absolute))
                return false;
            File.Delete(absolute);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cache file '{0}' could not be deleted: {1}", absolute, e.Message);
            return false;
        }
    }

    private static CacheFileMeta? ReadMetaFile(string metaPath, string source)
    {
        string text;
        try
        {
            if (!File.Exists(metaPath))
                return null;
            text = File.ReadAllText(metaPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cache side file of '{0}' could not be read ({1}); the file counts as not cached.", source,
                e.Message);
            return null;
        }
        var meta = CacheFileMeta.Parse(text);
        if (meta is null)
        {
            Log.WarningFormat("Cache side file of '{0}' is not valid JSON metadata; the file counts as not cached.", source);
            return null;
        }
        if (!CacheFileMeta.IsTrustedExtension(meta.fileExtension))
        {
            Log.WarningFormat("Cache side file of '{0}' names the extension '{1}', which the cache never writes; the " +
                "file counts as not cached.", source, AssetsUtility.Printable(meta.fileExtension));
            return null;
        }
        return meta;
    }

    private static string? WithoutExtension(string path)
    {
        string extension = Path.GetExtension(path);
        return extension.Length == 0 ? null : path[..^extension.Length];
    }

    private static string Relative(string absolute) => Path.GetRelativePath(Path.GetFullPath(Root), absolute);

    internal sealed record CachedEntry(string BasePath, CacheFileMeta Meta);

    internal sealed record ResolvedEntry(string MetaPath, string DataPath, CacheFileMeta Meta);
}
