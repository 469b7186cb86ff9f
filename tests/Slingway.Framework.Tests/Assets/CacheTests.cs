/*
 * Pins down what counts as a cached entry and how entries are looked up, moved, deleted and swept.
 * An entry is a data file plus a ".meta" side file that names its version, MIME type and data
 * extension; either one alone is treated as nothing cached. Each test builds its own folder, calls
 * the static cache with paths relative to the cache root, and checks the remaining files and the
 * logged warnings.
 */
using Slingway.Framework.Assets;

namespace Slingway.Framework.Tests.Assets;

public class CacheTests
{
    /// <summary>
    /// The version check means "at least": stored version 2 fails a request for 3, while a request
    /// for 1 passes but logs a warning because the stored one is newer.
    /// </summary>
    [Fact]
    public void Entry_NeedsBothFiles_AndUpToDateGoesByVersion()
    {
        using var folder = new CacheFolder();
        folder.WriteEntry("AssetBundles/a", 2, "");
        folder.Write("AssetBundles/only-data", "x");
        folder.Write("AssetBundles/only-meta.meta", """{"fileVersion":1,"mimeType":"","fileExtension":""}""");

        Assert.True(Cache.ContainsFile(Path.Combine("AssetBundles", "a")));
        Assert.False(Cache.ContainsFile(Path.Combine("AssetBundles", "only-data")));
        Assert.False(Cache.ContainsFile(Path.Combine("AssetBundles", "only-meta")));
        Assert.False(Cache.IsCachedVersionUpToDate(Path.Combine("AssetBundles", "a"), 3));
        // Checked between the two calls, so the warning found below can only come from the request
        // for the lower version.
        Assert.Empty(folder.Warnings);
        Assert.True(Cache.IsCachedVersionUpToDate(Path.Combine("AssetBundles", "a"), 1));
        Assert.Contains(folder.Warnings, w => w.StartsWith("Cached resource '") && w.EndsWith("version is higher than required. It can cause unexpected error in future updates."));
        Assert.Equal(2u, Cache.GetFileVersion(Path.Combine("AssetBundles", "a")));
    }

    /// <summary>
    /// The caller knows only the URL, so the extension in the returned path has to come from the
    /// side file.
    /// </summary>
    [Fact]
    public void TemporaryLookup_ReturnsTheDataPathWithItsExtension()
    {
        using var folder = new CacheFolder();
        const string url = "http://h/v/clip.mp4";
        string basePath = AssetsUtility.GetTemporaryCachePathForUrl(url)!;
        folder.WriteEntry(basePath, 1, ".mp4", mime: "video/mp4");

        Assert.Equal(basePath + ".mp4", Cache.GetCachedFilePathForUrl(url, 1, out bool upToDate));
        Assert.True(upToDate);
        Cache.GetCachedFilePathForUrl(url, 2, out upToDate);
        Assert.False(upToDate);
        Assert.Empty(folder.Warnings);
        // Required version 0 accepts whatever is stored, at the price of the warning, since 1 is
        // higher than 0.
        Cache.GetCachedFilePathForUrl(url, 0, out upToDate);
        Assert.True(upToDate);
        Assert.Contains($"Cached resource for URL '{url}' version is higher than required. It can cause unexpected error in future updates.", folder.Warnings);
    }

    /// <summary>
    /// The data path is the base path plus the extension from the side file, so a forged extension
    /// can climb. From persistent/Temp/clip_1, "/../../../outside" steps up through Temp and
    /// persistent and lands on the file beside the cache root. Such an entry must count as absent
    /// in lookup, listing and delete alike.
    /// </summary>
    [Theory]
    [InlineData("/../../../outside")]
    [InlineData("/../../outside")]
    [InlineData(".exe")]
    [InlineData(".mp4/../../../../outside")]
    [InlineData("\\..\\..\\outside")]
    public void TamperedSideFile_CountsAsNotCached_AndCannotSteerADeleteOutside(string extension)
    {
        using var folder = new CacheFolder();
        string outside = Path.Combine(folder.Top, "outside");
        File.WriteAllText(outside, "keep me");
        string basePath = Path.Combine("Temp", "clip_1");
        folder.Write("Temp/clip_1.mp4", "x");
        // Serialised rather than interpolated, because the row with backslashes would otherwise be
        // invalid JSON and test a torn side file instead.
        folder.Write("Temp/clip_1.meta",
            System.Text.Json.JsonSerializer.Serialize(new { fileVersion = 1, mimeType = "video/mp4", fileExtension = extension }));

        Assert.False(Cache.ContainsFile(basePath));
        Assert.Empty(Cache.GetFilesInDirectory("Temp"));
        Cache.DeleteFile(basePath, deleteEmptyParentDirectories: true);

        Assert.True(File.Exists(outside));
        Assert.Contains(folder.Warnings, w => w.Contains("which the cache never writes"));
    }

    [Fact]
    public void DeleteFile_RemovesEmptyFolders_UpToTheFirstNonEmptyOne_AndNeverTheRoot()
    {
        using var folder = new CacheFolder();
        folder.WriteEntry("AssetBundles/r/v/deep", 1, ".png");
        folder.Write("AssetBundles/keep.txt", "x");

        // The path given here includes the data extension, yet the side file "deep.meta" goes as
        // well. Removal then climbs through the emptied "v" and "r" and stops at AssetBundles,
        // which still holds keep.txt.
        Cache.DeleteFile(Path.Combine("AssetBundles", "r", "v", "deep.png"), deleteEmptyParentDirectories: true);

        Assert.Equal(["AssetBundles/keep.txt"], folder.Files());
        Assert.False(Directory.Exists(folder.PathOf("AssetBundles/r")));

        File.Delete(folder.PathOf("AssetBundles/keep.txt"));
        folder.WriteEntry("Temp/x", 1, "");
        Cache.DeleteFile(Path.Combine("Temp", "x"), deleteEmptyParentDirectories: true);
        Assert.True(Directory.Exists(folder.Root));
    }

    /// <summary>
    /// Data and side file travel together, so the target's version goes from 1 to 3 along with its
    /// content. A missing source yields false instead of an exception.
    /// </summary>
    [Fact]
    public void MoveFile_MovesAWholeEntry_AndReplacesTheTarget()
    {
        using var folder = new CacheFolder();
        folder.WriteEntry("AssetBundles/old/path", 3, "", body: "new");
        folder.WriteEntry("AssetBundles/r", 1, "", body: "old");

        Assert.True(Cache.MoveFile(Path.Combine("AssetBundles", "old", "path"), Path.Combine("AssetBundles", "r")));

        Assert.Equal(["AssetBundles/r", "AssetBundles/r.meta"], folder.Files());
        Assert.Equal("new", File.ReadAllText(folder.PathOf("AssetBundles/r")));
        Assert.Equal(3u, Cache.GetFileVersion(Path.Combine("AssetBundles", "r")));
        Assert.False(Cache.MoveFile(Path.Combine("AssetBundles", "missing"), Path.Combine("AssetBundles", "r")));
    }

    /// <summary>
    /// Besides two whole entries, the folder gets each kind of remnant: partial files of a body and
    /// of a side file, data without a side file, a side file without data, and one that does not
    /// parse. The partial file beside a_1 must go without taking the whole entry a_1 with it.
    /// </summary>
    [Fact]
    public void ListingAndSweep_KeepWholeEntries_AndDeleteWhatInterruptedWritesLeft()
    {
        using var folder = new CacheFolder();
        folder.WriteEntry("Temp/a_1", 1, ".mp4");
        folder.WriteEntry("Temp/b_2", 1, "");
        folder.Write("Temp/c_3.mp4.1234abcd.part", "half");                     // body still arriving
        folder.Write("Temp/d_4.mp4", "data whose side file never came");
        folder.Write("Temp/e_5.meta", """{"fileVersion":1,"mimeType":"video/mp4","fileExtension":".mp4"}"""); // data gone
        folder.Write("Temp/f_6.meta", "{ torn");
        folder.Write("Temp/a_1.meta.99aa.part", "{}");

        Cache.SweepLeftovers("Temp");

        Assert.Equal(["Temp/a_1.meta", "Temp/a_1.mp4", "Temp/b_2", "Temp/b_2.meta"], folder.Files());
        // The listing returns data files only, relative to the root and with the platform's
        // separators, unlike the "/" form of the helper's listing.
        Assert.Equal([Path.Combine("Temp", "a_1.mp4"), Path.Combine("Temp", "b_2")], Cache.GetFilesInDirectory("Temp").Order());
    }
}
