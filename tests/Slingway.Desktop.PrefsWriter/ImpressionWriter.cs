using System.Globalization;
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Game.Core.Data;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Desktop.PrefsWriter;

/// <summary>
/// Queues impression records numbered from <c>first</c> while the tracker uploads them, printing each number once
/// its record reached the disk, then runs until the queue is empty and prints "done".
/// </summary>
public static class ImpressionWriter
{
    public static int Run(string storePath, string server, int first, int count)
    {
        using var store = new SqlitePreferenceStore(storePath);
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        UserDataManager.Create(store);
        var tracker = AdImpressionTracker.Install(host.Engine, store, new ImpressionSettings
        {
            BaseAddress = server,
            TimeoutMs = 2000,
            MaxBackoffSeconds = 0.2f,
        });
        // A number is printed once its record reached the disk.
        int printed = 0;
        void PrintFlushed()
        {
            for (; printed < tracker.FlushedRecords && printed < count; printed++)
                Console.Out.WriteLine((first + printed).ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        for (int i = 0; i < count; i++)
        {
            tracker.TrackImpression(new Dictionary<string, object?> { ["seq"] = first + i, ["network"] = "sim" }, "MP", 0.001);
            host.Step();
            PrintFlushed();
        }
        while (tracker.IsSending || printed < count)
        {
            host.Step();
            PrintFlushed();
            Thread.Sleep(1);
        }
        Console.Out.WriteLine("done");
        Console.Out.Flush();
        return 0;
    }
}
