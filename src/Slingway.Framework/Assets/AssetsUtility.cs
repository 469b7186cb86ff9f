using System.Globalization;
using System.Text;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Assets;

/// <summary>Cache paths of configured and temporary resources, and the checks that keep them inside the cache.</summary>
public static class AssetsUtility
{
    public const string BundlesFolder = "AssetBundles";
    public const string TemporaryFolder = "Temp";

    /// <summary>Longest file name taken from an address (before the hash is appended).</summary>
    public const int MaxNameLength = 64;

    // Characters no file name may hold on any desktop system, on top of control characters.
    private static readonly char[] reservedCharacters = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>"AssetBundles" joined with a relative path; a path that would leave that folder is refused.</summary>
    public static string GetFilePathInCache(string relative)
    {
        if (!IsSafeRelativePath(relative))
            throw new ArgumentException($"Cache path '{Printable(relative)}' is not a plain relative path.", nameof(relative));
        return Path.Combine(BundlesFolder, relative.TrimStart('/', '\\').Replace('\\', '/')
            .Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>The cache path of a configured resource's variant.</summary>
    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(variant);
        if (!IsSafeSegment(resource.identifier))
            throw new ArgumentException($"Resource identifier '{Printable(resource.identifier)}' cannot name a cache file.",
                nameof(resource));
        if (string.IsNullOrEmpty(variant.identifier))
            return GetFilePathInCache(resource.identifier);
        if (!IsSafeSegment(variant.identifier))
            throw new ArgumentException($"Variant identifier '{Printable(variant.identifier)}' of resource " +
                $"'{resource.identifier}' cannot name a cache file.", nameof(variant));
        return GetFilePathInCache(Path.Combine(resource.identifier, variant.identifier));
    }

    /// <summary>The old cache location of a variant ("AssetBundles" joined with its server path), or null when unsafe.</summary>
    public static string? GetLegacyCachePath(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.serverRelativePath) && IsSafeRelativePath(variant.serverRelativePath)
            ? GetFilePathInCache(variant.serverRelativePath)
            : null;

    public static string CombineUri(string baseUrl, string relative)
    {
        if (string.IsNullOrEmpty(baseUrl))
            throw new ArgumentException("Server url cannot be empty.", nameof(baseUrl));
        return baseUrl.TrimEnd('/') + "/" + (relative ?? string.Empty).TrimStart('/');
    }

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsHttpUrl(string? address, out Uri uri)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    public static bool IsHttpUrl(string? address) => IsHttpUrl(address, out _);

    /// <summary>
    /// The extension-less cache base path of an address, "Temp/&lt;name&gt;_&lt;hash&gt;", and its side file when one
    /// exists; null for anything but an http or https address.
    /// </summary>
    public static string? GetTemporaryCachePathForUrl(string address, out CacheFileMeta? meta)
    {
        meta = null;
        if (!IsHttpUrl(address, out var uri))
            return null;
        string name = Path.GetFileNameWithoutExtension(SafeFileName(LastSegment(uri)));
        if (name.Length == 0)
            name = "file";
        int hash = GetStringHash(address);
        // The absolute value wraps as the hash does: int.MinValue stays negative.
        int absolute = hash == int.MinValue ? hash : Math.Abs(hash);
        string path = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}_{3}", TemporaryFolder,
            Path.DirectorySeparatorChar, name, absolute);
        meta = Cache.ReadMeta(path);
        return path;
    }

    public static string? GetTemporaryCachePathForUrl(string address) => GetTemporaryCachePathForUrl(address, out _);

    /// <summary>
    /// The 32-bit hash of the temporary cache names, the same in every process (the runtime's string hash is not):
    /// two accumulators over the UTF-16 units taken in pairs.
    /// </summary>
    public static int GetStringHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            int h1 = 5381;
            int h2 = 5381;
            for (int i = 0; i < text.Length; i += 2)
            {
                h1 = (h1 * 33) ^ text[i];
                if (i + 1 >= text.Length || text[i + 1] == '\0')
                    break;
                h2 = (h2 * 33) ^ text[i + 1];
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary>
    /// A single file name made from text a server chose: separators, "..", ":", control and reserved characters
    /// become "_", leading dots and trailing dots or blanks go, and the length is capped (keeping the extension).
    /// </summary>
    public static string SafeFileName(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var name = new StringBuilder(text.Length);
        foreach (char c in text)
            name.Append(char.IsControl(c) || char.IsSurrogate(c) || Array.IndexOf(reservedCharacters, c) >= 0 ? '_' : c);
        string result = name.ToString().Replace("..", "_", StringComparison.Ordinal).TrimStart('.').TrimEnd('.', ' ');
        if (result.Length > MaxNameLength)
        {
            string extension = Path.GetExtension(result);
            if (extension.Length > 16)
                extension = string.Empty;
            result = result[..(MaxNameLength - extension.Length)].TrimEnd('.', ' ') + extension;
        }
        return result;
    }

    /// <summary>Whether the text can be one path segment inside the cache as it is.</summary>
    public static bool IsSafeSegment(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= 255 && SafeFileName(text) == text && text != ".";

    /// <summary>Whether the text is a relative path of safe segments (no root, drive, "..", empty or odd segments).</summary>
    public static bool IsSafeRelativePath(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        string trimmed = text.TrimStart('/', '\\');
        if (trimmed.Length == 0 || Path.IsPathRooted(trimmed))
            return false;
        foreach (string segment in trimmed.Split('/', '\\'))
        {
            if (!IsSafeSegment(segment))
                return false;
        }
        return true;
    }

    /// <summary>Whether the full path lies strictly inside the folder.</summary>
    public static bool IsInside(string folder, string path)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(path);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return full.Length > root.Length && full.StartsWith(root, comparison);
    }

    /// <summary>A relative path joined to a target directory (a global path is taken as it is).</summary>
    public static string ToAbsolute(string path, TargetDirectory target) => target switch
    {
        TargetDirectory.Global => path,
        TargetDirectory.DataPath => Path.Combine(Application.DataPath, path),
        TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, path),
        TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, path),
        TargetDirectory.StreamingAssets => Path.Combine(Application.StreamingAssetsPath, path),
        _ => throw new ArgumentOutOfRangeException(nameof(target), target, "unknown target directory"),
    };

    /// <summary>The unescaped last path segment of an address.</summary>
    internal static string LastSegment(Uri uri)
    {
        string path = uri.AbsolutePath;
        int slash = path.LastIndexOf('/');
        // Decoding first: an encoded separator ("%2F", "%5C") must not open a path of its own.
        return Uri.UnescapeDataString(slash >= 0 ? path[(slash + 1)..] : path);
    }

    internal static string Printable(string? text)
    {
        if (text is null)
            return "(null)";
        var printable = new StringBuilder(Math.Min(text.Length, 120));
        foreach (char c in text.Length > 120 ? text[..120] + "…" : text)
            printable.Append(char.IsControl(c) ? '?' : c);
        return printable.ToString();
    }
}
