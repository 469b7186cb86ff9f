/*
 * Pins down how AssetsUtility turns addresses, identifiers and server paths into cache paths, and
 * that none of the listed hostile inputs leads outside the cache. Addresses and relative paths
 * follow different rules: an http or https address is reduced to one file name directly under
 * Temp, while a relative path that is not plain is refused. Two arrays of hostile inputs feed the
 * theories row by row, and one last test runs both arrays through the path builders together.
 * CacheFolder supplies the temporary root against which absolute paths are checked.
 */
using Slingway.Framework.Assets;

namespace Slingway.Framework.Tests.Assets;

public class AssetsUtilityTests
{
    [Theory]
    // Values worked out by hand from the two-accumulator definition (wrapping 32-bit arithmetic).
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("http://127.0.0.1:5080/videos/clip.mp4", -1483728563)]
    [InlineData("https://cdn.example/ü/x.png", 439580045)]
    public void UrlHash_IsTheFixedTwoAccumulatorHash(string text, int expected)
    {
        // The hash is part of the cache file name, so any change to these values would leave
        // entries already on disk impossible to find. It can be negative, which is why the path
        // uses its absolute value.
        Assert.Equal(expected, AssetsUtility.GetStringHash(text));
    }

    [Fact]
    public void TemporaryCachePath_IsNameWithoutExtension_UnderscoreAndTheAbsoluteHash()
    {
        using var folder = new CacheFolder();
        // The query does not show in the name, which stays "clip", but it does enter the hash, so
        // the same clip with another query gets its own entry.
        const string url = "http://127.0.0.1:5080/videos/clip.mp4?x=1";
        int hash = AssetsUtility.GetStringHash(url);

        Assert.Equal($"Temp{Path.DirectorySeparatorChar}clip_{Math.Abs(hash)}", AssetsUtility.GetTemporaryCachePathForUrl(url));
        // Other schemes and addresses without a scheme yield null instead of an exception; callers
        // have to check for it.
        Assert.Null(AssetsUtility.GetTemporaryCachePathForUrl("file:///etc/passwd"));
        Assert.Null(AssetsUtility.GetTemporaryCachePathForUrl("ftp://host/clip.mp4"));
        Assert.Null(AssetsUtility.GetTemporaryCachePathForUrl("clip.mp4"));
    }

    [Theory]
    [InlineData("http://h/", "/a/b", "http://h/a/b")]
    [InlineData("http://h", "a", "http://h/a")]
    [InlineData("http://h//", "//a", "http://h/a")]
    public void CombineUri_JoinsWithOneSlash(string baseUrl, string relative, string expected)
    {
        Assert.Equal(expected, AssetsUtility.CombineUri(baseUrl, relative));
        // Does not depend on the base address of the row, so it repeats for each relative part: an
        // empty server address is refused rather than giving a bare path.
        var e = Assert.Throws<ArgumentException>(() => AssetsUtility.CombineUri("", relative));
        Assert.StartsWith("Server url cannot be empty.", e.Message);
    }

    /// <summary>
    /// Covers climbing paths in plain, encoded and doubly encoded form, drive letters, control
    /// characters, overlong names, and addresses with no file name at all. They are http or https
    /// addresses, so each must still produce a usable name.
    /// </summary>
    private static readonly string[] hostileUrls =
    [
        "http://h/../../etc/passwd",
        "http://h/a/..%2F..%2F..%2Fetc%2Fpasswd",
        "http://h/a/..%5C..%5Cwindows%5Cwin.ini",
        "http://h/%2E%2E",
        "http://h/%2E%2E%2F",
        "http://h/C:%5Cwindows%5Csystem32",
        "http://h/C:",
        "http://h/%00evil.mp4",
        "http://h/a%00/..%00/b",
        "http://h/" + new string('x', 5000) + ".mp4",
        "http://h/" + string.Concat(Enumerable.Repeat("..%2F", 400)) + "x",
        "http://h/%2Fetc%2Fpasswd",
        "http://h/\\\\server\\share\\x",
        "http://h/%0A%0D%09name",
        "http://h/con.mp4",
        "http://h/.",
        "http://h/",
        "http://h",
        "http://h/a/b/c/?../../x",
        "http://h/a#../../x",
        "http://user:pw@h/..%252F..%252Fx",
        "http://h/%C0%AE%C0%AE%2F",
        "http://h/~/.ssh/id_rsa",
        "http://h/x.mp4%2F..%2F..%2F",
        "https://h/" + new string('\u202e', 10) + "gpj.exe",
    ];

    /// <summary>
    /// Wraps the array for the theory; the plain array stays separate because the combined test
    /// loops over it directly.
    /// </summary>
    public static TheoryData<string> HostileUrls => new(hostileUrls);

    [Theory]
    [MemberData(nameof(HostileUrls))]
    public void HostileAddress_NamesOneFileDirectlyUnderTemp(string url)
    {
        using var folder = new CacheFolder();
        string? path = AssetsUtility.GetTemporaryCachePathForUrl(url);
        Assert.NotNull(path);
        string absolute = Cache.GetAbsolutePath(path!);

        // Comparing the parent folder for equality is stricter than checking for somewhere below
        // Temp: it also rules out subfolders.
        Assert.Equal(Path.Combine(folder.Root, "Temp"), Path.GetDirectoryName(absolute));
        string name = Path.GetFileName(absolute);
        // The 12 extra characters have to hold the underscore and the absolute hash, which has at
        // most ten digits.
        Assert.True(name.Length <= AssetsUtility.MaxNameLength + 12, name);
        Assert.DoesNotContain(name, c => char.IsControl(c) || c is '/' or '\\' or ':');
        Assert.DoesNotContain("..", name);
    }

    /// <summary>
    /// Mixes climbing, rooted and drive paths with empty or dot segments, null characters, stray
    /// spaces and a 300-character name.
    /// </summary>
    private static readonly string[] hostileRelativePaths =
    [
        "../x", "..", "a/../../x", "/etc/passwd", "\\\\server\\share", "C:\\windows", "C:", "a/\0/b", "a\0b",
        "a//b", "a/./b", ".", "a/b/..", "..\\..\\x", new string('y', 300), "a:b", "./a", "a/ b ", " ",
    ];

    public static TheoryData<string> HostileRelativePaths => new(hostileRelativePaths);

    [Theory]
    [MemberData(nameof(HostileRelativePaths))]
    public void HostileIdentifierOrServerPath_IsRefused_UnlessOnlyLeadingSeparatorsGo(string text)
    {
        using var folder = new CacheFolder();
        var bad = new AssetsResource { identifier = text };
        var good = new AssetsResource { identifier = "res" };

        // The same text is tried as resource identifier and then as variant identifier, since both
        // become segments of the path.
        Assert.Throws<ArgumentException>(() => AssetsUtility.GetVariantCachePath(bad, bad.defaultVariant));
        Assert.Throws<ArgumentException>(() => AssetsUtility.GetVariantCachePath(good, new AssetsResourceVariant { identifier = text }));
        // When the text is rooted, Path.Combine drops the ".." and returns the text alone, so such
        // rows test the absolute path itself.
        Assert.Throws<ArgumentException>(() => Cache.GetAbsolutePath(Path.Combine("..", text)));
        // Leading separators are dropped from server paths; what remains must be plain.
        if (text.TrimStart('/', '\\') == text)
        {
            // Rows with a leading separator skip this part: "/etc/passwd" becomes "etc/passwd",
            // which is plain and therefore accepted below the cache. For the others one method
            // throws and the legacy lookup returns null.
            Assert.Throws<ArgumentException>(() => AssetsUtility.GetFilePathInCache(text));
            Assert.Null(AssetsUtility.GetLegacyCachePath(new AssetsResourceVariant { serverRelativePath = text }));
        }
    }

    [Fact]
    public void AllHostileInput_TogetherGivesNoPathOutsideTheCache()
    {
        using var folder = new CacheFolder();
        var produced = new List<string>();
        foreach (string row in hostileUrls)
        {
            if (AssetsUtility.GetTemporaryCachePathForUrl(row) is { } path)
                produced.Add(Path.GetFullPath(Path.Combine(folder.Root, path)));
        }
        foreach (string row in hostileRelativePaths)
        {
            // The legacy lookup signals refusal with null, so it is turned into the exception the
            // other two throw and one catch handles the three alike.
            foreach (Func<string> make in new Func<string>[]
                     {
                         () => AssetsUtility.GetFilePathInCache(row),
                         () => AssetsUtility.GetVariantCachePath(new AssetsResource { identifier = "r" },
                             new AssetsResourceVariant { identifier = row }),
                         () => AssetsUtility.GetLegacyCachePath(new AssetsResourceVariant { serverRelativePath = row })
                             ?? throw new ArgumentException("refused"),
                     })
            {
                try
                {
                    // GetFullPath resolves any ".." that slipped through, so an escape would show
                    // in the stored path. A refusal is an equally good outcome and adds nothing to
                    // the list.
                    produced.Add(Path.GetFullPath(Path.Combine(folder.Root, make())));
                }
                catch (ArgumentException)
                {
                }
            }
        }

        // Each address adds at most one path, so a larger count proves that some relative paths
        // were accepted too and the check below has examined them.
        Assert.True(produced.Count > hostileUrls.Length);
        Assert.Equal(0, produced.Count(p => !AssetsUtility.IsInside(Path.Combine(folder.Root, "Temp"), p)
                                             && !AssetsUtility.IsInside(Path.Combine(folder.Root, "AssetBundles"), p)));
    }

    [Fact]
    public void PlainIdentifiersAndServerPaths_AreKept()
    {
        var resource = new AssetsResource { identifier = "cars" };
        Assert.Equal(Path.Combine("AssetBundles", "cars", "hd"),
            AssetsUtility.GetVariantCachePath(resource, new AssetsResourceVariant { identifier = "hd" }));
        // The default variant has no identifier and adds no segment, so the file takes the
        // resource's own name.
        Assert.Equal(Path.Combine("AssetBundles", "cars"), AssetsUtility.GetVariantCachePath(resource, resource.defaultVariant));
        // The legacy path keeps the server's folders and extension and loses only the leading
        // slash.
        Assert.Equal(Path.Combine("AssetBundles", "bundles", "v2", "cars.bundle"),
            AssetsUtility.GetLegacyCachePath(new AssetsResourceVariant { serverRelativePath = "/bundles/v2/cars.bundle" }));
    }
}
