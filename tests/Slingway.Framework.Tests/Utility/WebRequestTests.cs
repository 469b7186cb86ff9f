using System.IO.Compression;
using System.Net;
using System.Text;
using Slingway.Framework.Utility;
using WebRequest = Slingway.Framework.Utility.WebRequest;
using WebResponse = Slingway.Framework.Utility.WebResponse;

namespace Slingway.Framework.Tests.Utility;

public class WebRequestTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task JsonPost_SendsBodyAndHeaders_AndReadsTheAnswer()
    {
        using var scope = new StaticsScope();
        string? seen = null;
        using var server = new LoopbackHttpServer(async context =>
        {
            var request = context.Request;
            string body = await new StreamReader(request.InputStream).ReadToEndAsync();
            seen = $"{request.HttpMethod} {request.ContentType} {request.Headers["X-Game"]} {request.Headers["Authorization"]} {body}";
            context.Response.AddHeader("X-Answer", "yes");
            await Write(context, 200, "{\"ok\":true}");
        });
        var sent = new WebRequest(server.Url("api/banners"), JsonPayload.CreatePostFromObject(new Body { appId = "a", idfv = null }))
        {
            Authorization = "Bearer token",
            DispatchEventsInMainThread = false,
        };
        sent.SetRequestHeader("X-Game", "slingway");
        var events = new List<string>();
        sent.Succeeded += _ => events.Add("succeeded");
        sent.Failed += _ => events.Add("failed");
        sent.Executed += _ => events.Add("executed");

        sent.Send(_ => events.Add("callback"));
        var response = await sent.Completion.WaitAsync(HangGuard);

        Assert.Equal("POST application/json; charset=utf-8 slingway Bearer token {\"appId\":\"a\",\"idfv\":null}", seen);
        Assert.Equal((200, "{\"ok\":true}", true), (response!.code, response.Text, response.success));
        Assert.Equal("yes", sent.GetResponseHeader("x-answer"));
        Assert.Equal(["succeeded", "executed", "callback"], events);
    }

    [Theory]
    [InlineData(400, "bad payload")]
    [InlineData(500, "server broke")]
    [InlineData(404, "")]
    public async Task ErrorStatus_GivesAFailedResponse_WithCodeAndBody(int status, string body)
    {
        using var scope = new StaticsScope();
        using var server = new LoopbackHttpServer(context => Write(context, status, body));
        var failed = false;

        var response = await Send(new WebRequest(server.Url()), r => r.Failed += _ => failed = true);

        Assert.Equal((status, body, false), (response!.code, response.Text, response.success));
        Assert.True(failed);
    }

    [Fact]
    public async Task NoContent_IsSuccess()
    {
        using var scope = new StaticsScope();
        using var server = new LoopbackHttpServer(context => Write(context, 204, ""));

        var response = await Send(new WebRequest(server.Url()));

        Assert.Equal((204, true), (response!.code, response.success));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task StalledServer_TimesOutWithAClearFailure(bool stallsMidBody)
    {
        using var scope = new StaticsScope();
        LoopbackHttpServer? holder = null;
        using var server = holder = new LoopbackHttpServer(async context =>
        {
            if (stallsMidBody)
            {
                context.Response.StatusCode = 200;
                context.Response.ContentLength64 = 100;
                await context.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("first part"));
                await context.Response.OutputStream.FlushAsync();
            }
            await Task.Delay(Timeout.Infinite, holder!.Stopping);
        });

        var request = new WebRequest(server.Url()) { Timeout = 300 };
        var response = await Send(request);

        // Headers that arrived make an answer; a server that never answered leaves none.
        if (stallsMidBody)
            Assert.Equal((200, false, "Timed out after 300 ms"), (response!.code, response.success, response.message));
        else
            AssertNoAnswer(request, response, "Timed out after 300 ms");
    }

    [Fact]
    public async Task ConnectionClosedMidAnswer_IsAFailure()
    {
        using var scope = new StaticsScope();
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.StatusCode = 200;
            context.Response.ContentLength64 = 1000;
            await context.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("only part of it"));
            await context.Response.OutputStream.FlushAsync();
            context.Response.Abort();
        });

        var response = await Send(new WebRequest(server.Url()));

        Assert.False(response!.success);
        Assert.Equal(200, response.code);
        Assert.StartsWith("The answer could not be read completely", response.message);
    }

    [Theory]
    [InlineData("this is not http at all\r\n\r\n")]
    [InlineData("HTTP/1.1 2OO OK\r\nContent-Length: 2\r\n\r\nok")]
    [InlineData("")]
    public async Task GarbageOrSilentClose_IsAFailureWithoutAResponse(string answer)
    {
        using var scope = new StaticsScope();
        using var server = new RawTcpServer(answer);
        var request = new WebRequest(server.Url);
        var events = new List<string>();
        request.Succeeded += _ => events.Add("succeeded");
        request.Failed += r => events.Add($"failed {r.HasResponse}");
        request.Executed += _ => events.Add("executed");

        var response = await Send(request);

        AssertNoAnswer(request, response, "Request failed: ");
        Assert.Equal(["failed False", "executed"], events);
    }

    [Fact]
    public async Task Redirects_AreFollowed()
    {
        using var scope = new StaticsScope();
        using var server = new LoopbackHttpServer(context =>
        {
            if (context.Request.Url!.AbsolutePath == "/final")
                return Write(context, 200, "arrived");
            context.Response.Redirect("/final");
            return Task.CompletedTask;
        });

        var response = await Send(new WebRequest(server.Url("start")));

        Assert.Equal((200, "arrived"), (response!.code, response.Text));
    }

    [Theory]
    [InlineData("gzip", true)]
    [InlineData("deflate", true)]
    [InlineData("gzip", false)]
    public async Task CompressedAnswers_AreDecoded_WhenAskedFor(string encoding, bool decompress)
    {
        using var scope = new StaticsScope();
        string text = new string('x', 2000) + " é";
        string? acceptEncoding = null;
        using var server = new LoopbackHttpServer(async context =>
        {
            acceptEncoding = context.Request.Headers["Accept-Encoding"];
            if (acceptEncoding is null)
            {
                await Write(context, 200, text);
                return;
            }
            var packed = new MemoryStream();
            await using (Stream z = encoding == "gzip" ? new GZipStream(packed, CompressionLevel.Fastest, true) : new ZLibStream(packed, CompressionLevel.Fastest, true))
                await z.WriteAsync(Encoding.UTF8.GetBytes(text));
            context.Response.AddHeader("Content-Encoding", encoding);
            context.Response.ContentLength64 = packed.Length;
            await context.Response.OutputStream.WriteAsync(packed.ToArray());
        });

        var response = await Send(new WebRequest(server.Url()) { AutomaticDecompression = decompress });

        Assert.Equal(text, response!.Text);
        Assert.Equal(decompress ? "gzip, deflate" : null, acceptEncoding);
    }

    [Fact]
    public async Task LogLines_CarryNeitherTheAuthorizationHeaderNorSecretsOfTheAddress()
    {
        using var scope = new StaticsScope();
        using var server = new LoopbackHttpServer(context => Write(context, 500, "no"));
        var request = new WebRequest(server.Url("api?token=hunter2&user=me"),
            UrlEncodedPayload.CreateFromDictionary([new("key", "s3cret")])) { Authorization = "Bearer abc.def" };

        await Send(request);

        string line = Assert.Single(scope.Texts, t => t!.StartsWith("Web request "))!;
        Assert.Equal($"Web request GET http://127.0.0.1:{server.Port}/api?token=***&user=***&key=*** failed: 500 Internal Server Error", line);
        Assert.DoesNotContain(scope.Texts, t => t!.Contains("hunter2") || t.Contains("s3cret") || t.Contains("abc.def"));
        Assert.Equal("https://host/p?a=***", WebRequest.RedactForLog("https://user:pass@host/p?a=b#frag"));
    }

    [Fact]
    public async Task Events_ArriveOnTheMainThread_AtTheNextDrain()
    {
        using var scope = new StaticsScope();
        using var server = new LoopbackHttpServer(context => Write(context, 200, "hi"));
        var request = new WebRequest(server.Url());
        int? executedOn = null;
        request.Executed += _ => executedOn = Environment.CurrentManagedThreadId;

        request.Send();
        var deadline = DateTime.UtcNow + HangGuard;
        while (ThreadUtility.PendingCount == 0 && DateTime.UtcNow < deadline)
            await Task.Delay(5);

        Assert.Null(executedOn);
        Assert.Equal(1, ThreadUtility.PendingCount);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(Environment.CurrentManagedThreadId, executedOn);
        Assert.True(request.Completion.IsCompleted);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public async Task InvalidAddresses_FailWithoutSending(string url)
    {
        using var scope = new StaticsScope();

        var request = new WebRequest(url);
        var response = await Send(request);

        AssertNoAnswer(request, response, "Invalid request: ");
    }

    [Fact]
    public async Task ARequest_IsSentOnce()
    {
        using var scope = new StaticsScope();
        int hits = 0;
        using var server = new LoopbackHttpServer(context =>
        {
            Interlocked.Increment(ref hits);
            return Write(context, 200, "");
        });
        var request = new WebRequest(server.Url()) { DispatchEventsInMainThread = false };

        request.Send();
        request.Send();
        await request.Completion.WaitAsync(HangGuard);

        Assert.Equal(1, hits);
        Assert.Contains(scope.Texts, t => t!.Contains("was already sent"));
    }

    [Fact]
    public async Task Abort_EndsARequestInFlight()
    {
        using var scope = new StaticsScope();
        var arrived = new TaskCompletionSource();
        LoopbackHttpServer? holder = null;
        using var server = holder = new LoopbackHttpServer(async context =>
        {
            arrived.TrySetResult();
            await Task.Delay(Timeout.Infinite, holder!.Stopping);
        });
        var request = new WebRequest(server.Url()) { DispatchEventsInMainThread = false };

        request.Send();
        await arrived.Task.WaitAsync(HangGuard);
        request.Abort();
        var response = await request.Completion.WaitAsync(HangGuard);

        AssertNoAnswer(request, response, "Aborted");
    }

    private static void AssertNoAnswer(WebRequest request, WebResponse? response, string errorStart)
    {
        Assert.Null(response);
        Assert.False(request.HasResponse);
        Assert.Null(request.Response);
        Assert.StartsWith(errorStart, request.Error);
    }

    private static async Task<WebResponse?> Send(WebRequest request, Action<WebRequest>? prepare = null)
    {
        request.DispatchEventsInMainThread = false;
        prepare?.Invoke(request);
        request.Send();
        return await request.Completion.WaitAsync(HangGuard);
    }

    private static async Task Write(HttpListenerContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.ContentLength64 = bytes.Length;
        if (bytes.Length > 0)
            await context.Response.OutputStream.WriteAsync(bytes);
    }

    private sealed class Body
    {
        public string? appId;
        public string? idfv;
    }
}
