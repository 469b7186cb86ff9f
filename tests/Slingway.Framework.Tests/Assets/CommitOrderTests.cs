/*
 * Checks the order in which a finished download replaces an older cache entry, by throwing from
 * the commit hook after a chosen step. The cache must then show the old entry, the new one or
 * nothing, but not a mix, and starting the assets service must clear the remains.
 */
using Slingway.Framework.Assets;

namespace Slingway.Framework.Tests.Assets;

public class CommitOrderTests
{
    private sealed class Crash(string step) : Exception("crashed after: " + step);

    /// <summary>
    /// The old data file is ".mp4". A new ".mp4" takes over that name, so only the PNG rows have a
    /// separate step deleting the old data.
    /// </summary>
    [Theory]
    [InlineData("video/mp4", "old side file deleted")]
    [InlineData("video/mp4", "data file moved")]
    [InlineData("video/mp4", "side file written")]
    [InlineData("image/png", "old side file deleted")]
    [InlineData("image/png", "old data file deleted")]
    [InlineData("image/png", "data file moved")]
    [InlineData("image/png", "side file written")]
    public void ACrashAfterAnyStepOfTheReplace_LeavesTheOldEntryOrNothingCached_AndTheNextStartSweepsTheRest(
        string contentType, string crashAfter)
    {
        using var folder = new CacheFolder();
        using var server = new AssetServer();
        server.File("c/clip.mp4", "new bytes", contentType);
        string url = server.Url("c/clip.mp4");
        string basePath = AssetsUtility.GetTemporaryCachePathForUrl(url)!;
        folder.WriteEntry(basePath.Replace(Path.DirectorySeparatorChar, '/'), 1, ".mp4", body: "old bytes", mime: "video/mp4");
        var steps = new List<string>();

        var download = new AssetFileDownloadRequest(url, basePath, 2, 5000)
        {
            CommitStepDone = step =>
            {
                steps.Add(step);
                if (step == crashAfter)
                    throw new Crash(step);
            },
        };
        download.StartDownload();
        // Waits on the transport, because the exception in the hook keeps the asset request itself
        // from finishing.
        CacheFolder.Pump(download.Transport.Completion);

        Assert.Contains(crashAfter, steps);
        Assert.False(download.IsDone);
        if (Cache.ContainsFile(basePath))
        {
            var meta = Cache.ReadMeta(basePath)!;
            string data = File.ReadAllText(Cache.GetAbsolutePath(basePath + meta.fileExtension));
            Assert.Equal(meta.fileVersion == 1 ? "old bytes" : "new bytes", data);
            // The side file is written last and makes the entry visible, so version 2 may show up
            // only after that step.
            Assert.Equal(crashAfter == "side file written", meta.fileVersion == 2);
        }

        new AssetsService(() => new AssetsConfigNode()).Initialize();
        // Data and side file share a base path once the extension is cut off, so both halves of a
        // whole entry pass this check.
        foreach (string file in folder.Files())
            Assert.True(Cache.ContainsFile(Path.ChangeExtension(file, null)), $"{file} is left over after a crash after '{crashAfter}'");
    }
}
