/*
 * Downloads files and generated bytes from a running dev server and checks what a plain HTTP
 * client sees when the address asks for a fault. The query string names the fault and its
 * settings, such as bytes, hops, rate or ms; one test arms its fault on a path beforehand instead,
 * and the start page test reads back the server's list of requests. Each test case has its own
 * server through the scope, so armed faults and journal entries do not carry over.
 */
using System.Diagnostics;
using System.Net;

namespace Slingway.DevServer.Tests;

/// <summary>What a download client sees of each fault asked for in the address.</summary>
public sealed class DownloadFaultTests : IAsyncLifetime
{
    private readonly ServerScope scope = new();

    public Task InitializeAsync() => scope.StartAsync();

    public async Task DisposeAsync() => await scope.DisposeAsync();

    /// <summary>
    /// A null type means the answer has no Content-Type header, as with the 204 and the 404s. An
    /// unknown fault name is refused with 400 and the file is not sent, and an encoded climb out of
    /// the folder is a plain 404.
    /// </summary>
    [Theory]
    [InlineData("creatives/ramp-rush-256.mp4", 200, "video/mp4")]
    [InlineData("creatives/ramp-rush-640x100.png", 200, "image/png")]
    [InlineData("banner/container.html", 200, "text/html; charset=utf-8")]
    [InlineData("creatives/LICENSE.txt", 200, "text/plain; charset=utf-8")]
    [InlineData("creatives/ramp-rush-256.mp4?fault=500", 500, "text/plain; charset=utf-8")]
    [InlineData("creatives/ramp-rush-256.mp4?fault=400", 400, "text/plain; charset=utf-8")]
    [InlineData("creatives/ramp-rush-256.mp4?fault=204", 204, null)]
    [InlineData("creatives/ramp-rush-256.mp4?fault=wrong-type", 200, "text/html; charset=utf-8")]
    [InlineData("creatives/ramp-rush-256.mp4?fault=wrong-type&type=application/octet-stream", 200, "application/octet-stream")]
    [InlineData("creatives/nothing.mp4", 404, null)]
    [InlineData("creatives/..%2F..%2Fappsettings.json", 404, null)]
    [InlineData("creatives/ramp-rush-256.mp4?fault=sideways", 400, "text/plain; charset=utf-8")]
    [InlineData("bytes/1000?type=video/mp4", 200, "video/mp4")]
    public async Task StatusAndContentType(string path, int status, string? type)
    {
        using var answer = await scope.Http.GetAsync(path);
        Assert.Equal((status, type), ((int)answer.StatusCode, answer.Content.Headers.ContentType?.ToString()));
    }

    [Fact]
    public async Task AShortBodyPromisesTheWholeLength_SendsTheAskedBytes_AndDrops()
    {
        // Returning at the headers is essential: by default GetAsync would read the whole body and
        // throw on the cut, before the promised length could be checked.
        using var answer = await scope.Http.GetAsync("creatives/ramp-rush-256.mp4?fault=short&bytes=1000", HttpCompletionOption.ResponseHeadersRead);
        long full = new FileInfo(Path.Combine(AppContext.BaseDirectory, "wwwroot/creatives/ramp-rush-256.mp4")).Length;
        Assert.Equal(full, answer.Content.Headers.ContentLength);
        var body = await answer.Content.ReadAsStreamAsync();
        var buffer = new byte[full];
        int got = 0;
        // The count lives outside the lambda so that it survives the exception, which has to come
        // from ReadAsync: a clean end of stream would leave the loop with no failure recorded.
        var failure = await Record.ExceptionAsync(async () =>
        {
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(got))) > 0)
                got += n;
        });
        // Accepts IOException or any type derived from it, since the client may throw a more
        // specific one.
        Assert.IsAssignableFrom<IOException>(failure);
        Assert.Equal(1000, got);
    }

    [Fact]
    public async Task ARedirectChainHasTheAskedHops_ThenTheFile()
    {
        // The extra keep=1 is there to show that a query key of the caller's own survives the
        // chain while fault and hops are gone from the last address.
        string? location = "creatives/hoop-drop-320x50.png?fault=redirect&hops=4&keep=1";
        var statuses = new List<int>();
        HttpResponseMessage answer;
        // The scope's client hands back each 302 unfollowed, so the chain is walked by hand.
        // Redirects are disposed inside the loop; the answer that ends it is still open and is
        // disposed by the using below.
        while (true)
        {
            answer = await scope.Http.GetAsync(location);
            statuses.Add((int)answer.StatusCode);
            if (answer.StatusCode != HttpStatusCode.Found)
                break;
            // Location is a relative address here, and AbsoluteUri would throw on one;
            // OriginalString works for both forms.
            location = answer.Headers.Location!.OriginalString;
            answer.Dispose();
        }
        using (answer)
        {
            Assert.Equal([302, 302, 302, 302, 200], statuses);
            Assert.Equal("/creatives/hoop-drop-320x50.png?keep=1", location);
            Assert.Equal((320, 50), ConnectorTests.PngSize(await answer.Content.ReadAsByteArrayAsync()));
        }
    }

    [Fact]
    public async Task ASlowBodyKeepsItsPace_AndAGeneratedBodyIsWhatItSays()
    {
        // 30000 bytes at 60000 a second should take about 500 ms. The bound of 400 leaves some
        // slack, and there is no upper bound, so a slow machine cannot fail the test.
        var clock = Stopwatch.StartNew();
        byte[] body = await scope.Http.GetByteArrayAsync("bytes/30000?fault=slow&rate=60000");
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(400), $"30000 bytes at 60000 B/s took {clock.Elapsed}");
        Assert.Equal(30000, body.Length);
        // Samples the first two bytes, the last one and one between, 65535 % 30000 = 5535, against
        // the generator's own formula.
        Assert.All(new[] { 0, 1, 65535 % 30000, 29999 }, i => Assert.Equal(CreativesModule.GeneratedByte(i), body[i]));
    }

    [Fact]
    public async Task AStallOutlastsTheClientsTimeout_AndAnArmedFaultIsUsedUp()
    {
        // A separate client, because the timeout belongs to the client: it gives up after 300 ms,
        // long before the 5000 ms stall ends, and HttpClient reports that as
        // TaskCanceledException.
        using var impatient = new HttpClient { BaseAddress = scope.Server.BaseAddress, Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync("creatives/ramp-rush-256.mp4?fault=stall&ms=5000"));

        // Armed on the path for two uses, so identical requests get 500, 500 and then the file.
        await scope.ArmAsync("/creatives/ramp-rush-256.mp4", "500", "&times=2");
        int[] statuses = new int[3];
        for (int i = 0; i < 3; i++)
        {
            using var answer = await scope.Http.GetAsync("creatives/ramp-rush-256.mp4");
            statuses[i] = (int)answer.StatusCode;
        }
        Assert.Equal([500, 500, 200], statuses);
    }

    [Fact]
    public async Task TheStartPageListsTheLastRequests()
    {
        // Both answers are dropped at once; the requests matter only for the entries they leave on
        // the start page. The second lacks the tracking keys, hence its 400, and carries markup in
        // app_id to test the escaping.
        using (await scope.Http.GetAsync("creatives/ramp-rush-256.mp4?fault=204")) { }
        using (await scope.Http.PostAsync("api/banners", new StringContent("{\"app_id\":\"<b>x</b>\"}", System.Text.Encoding.UTF8, "application/json"))) { }

        string page = await scope.Http.GetStringAsync("");

        Assert.Contains("GET /creatives/ramp-rush-256.mp4?fault=204</code></td><td>204</td><td>204</td>", page);
        Assert.Contains("POST /api/banners</code></td><td>400</td>", page);
        // What was received is shown, never run.
        Assert.Contains("&lt;b&gt;x&lt;/b&gt;", page);
        Assert.DoesNotContain("<b>x</b>", page);
        Assert.Contains("/control/fault", page);
    }
}
