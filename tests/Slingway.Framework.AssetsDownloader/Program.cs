using System.Globalization;
using Slingway.Framework.Assets;
using Slingway.Framework.Utility;

// Usage: AssetsDownloader <cache folder> <server address>
// Downloads version n of clip n % 5 from "<server>v<n>/clip<i>.mp4" into the cache entry "Temp/clip_<i>", forever,
// and prints n once its download finished. A reader can tell a whole entry from a torn one: the body names its
// version, and so does the side file.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: AssetsDownloader <cache folder> <server address>");
    return 2;
}

Application.CacheRuntimeValues(args[0], args[0], args[0], args[0], isBatchMode: true);
ThreadUtility.SetMainThreadId();
for (int n = 1; ; n++)
{
    int clip = n % 5;
    var download = new AssetFileDownloadRequest($"{args[1]}v{n}/clip{clip}.mp4",
        Path.Combine("Temp", "clip_" + clip.ToString(CultureInfo.InvariantCulture)), (uint)n, 10000);
    download.StartDownload();
    while (!download.IsDone)
    {
        ThreadUtility.InvokeAwaitingCallbacks();
        Thread.Sleep(0);
    }
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
