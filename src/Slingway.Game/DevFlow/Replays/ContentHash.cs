using System.Security.Cryptography;
using System.Text;
using Slingway.Engine.Resources;

namespace Slingway.Game.DevFlow.Replays;

/// <summary>
/// A hash of the content that decides play: configurations, scenes, templates and physics materials. Sounds, fonts
/// and translations do not change a throw and are left out, so re-voicing the game keeps its replays.
/// </summary>
public static class ContentHash
{
    public static readonly string[] Folders = ["Configs", "Scenes", "Prefabs", "Physics"];

    /// <summary>Lower-case hex SHA-256 over every file's path (relative, with forward slashes) and bytes, in ordinal path order.</summary>
    public static string Compute(string? contentRoot = null)
    {
        var root = Path.GetFullPath(contentRoot ?? ContentLocator.Find());
        var files = new List<string>();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(root, folder);
            if (Directory.Exists(dir)) files.AddRange(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories));
        }
        var relative = files.Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var rel in relative)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            var bytes = File.ReadAllBytes(Path.Combine(root, rel));
            // A checkout with Windows line ends is the same content.
            if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) bytes = bytes.Where(b => b != (byte)'\r').ToArray();
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
