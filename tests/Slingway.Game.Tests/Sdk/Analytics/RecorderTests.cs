/*
 * Covers the recorder's two destinations: the bounded ring in memory and an output that receives
 * batches in the background. One test writes through to a JSON lines file and parses it back; the
 * other holds the output at a gate to see what is lost when it cannot keep up. Flush comes before
 * the assertions because logging returns without waiting for the output.
 */
using System.Text.Json;
using Slingway.Game.Sdk.Analytics;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Sdk.Analytics;

public sealed class RecorderTests : RegistryTestBase
{
    /// <summary>
    /// The random part gives each test its own folder, so parallel runs do not meet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slingway-analytics-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // A test that writes no file has no folder to delete; DirectoryNotFoundException is an
        // IOException, so that case passes quietly.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void EntriesReachTheJsonLinesFile_WithTheKindsTheServiceTakes()
    {
        var path = Path.Combine(folder, JsonLinesAnalyticsOutput.DefaultFileName);
        // The block disposes the recorder before the file is read, so the output has let go of it
        // by then.
        using (var recorder = new AnalyticsRecorder(new JsonLinesAnalyticsOutput(path)))
        {
            // Null, a plain object and NaN are left out of the written parameters; the other six
            // keep their order.
            recorder.LogEvent("ad_impression", new Dictionary<string, object?>
            {
                ["ad_platform"] = "MP", ["value"] = 0.015, ["count"] = 3, ["big"] = 5_000_000_000L, ["f"] = 1.5f, ["on"] = true,
                ["missing"] = null, ["other"] = new object(), ["nan"] = double.NaN,
            });
            recorder.SetUserProperty("ad_network", "organic");
            recorder.SetConsent(false);
            Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
        }
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["event", "property", "consent"], lines.Select(l => l.GetProperty("kind").GetString()));
        var parameters = lines[0].GetProperty("params");
        Assert.Equal(["ad_platform", "value", "count", "big", "f", "on"], parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.015, parameters.GetProperty("value").GetDouble());
        Assert.Equal("organic", lines[1].GetProperty("value").GetString());
    }

    [Fact]
    public void TheRingKeepsTheLastEntries_AndAnOutputFallingBehindDropsOnlyTheOldest()
    {
        var gate = new ManualResetEventSlim();
        var output = new BlockingOutput(gate);
        using var recorder = new AnalyticsRecorder(output, capacity: 16);
        for (int i = 0; i < 40; i++) recorder.LogEvent("e" + i, null);
        // The gate has to open before Flush, which would otherwise run into its time-out with the
        // output still blocked.
        gate.Set();
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));

        // With 40 entries and room for 16, e24 to e39 remain.
        Assert.Equal(Enumerable.Range(24, 16).Select(i => "e" + i), recorder.EventNames);
        // How many entries the output took before blocking depends on timing, so only the sum is
        // fixed: each entry is either written or counted as dropped. The newest, e39, must always
        // arrive.
        Assert.Equal(40, output.Written.Count + recorder.DroppedCount);
        Assert.Equal("e39", output.Written[^1]);
    }

    private sealed class BlockingOutput(ManualResetEventSlim gate) : IAnalyticsOutput
    {
        public List<string> Written { get; } = new();

        public void Write(ReadOnlySpan<AnalyticsEntry> batch)
        {
            gate.Wait();
            // Only the names are kept, since a span cannot be stored beyond the call.
            foreach (var e in batch) Written.Add(e.Name);
        }

        public void Dispose()
        {
        }
    }
}
