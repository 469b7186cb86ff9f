/*
 * Gives the asset tests a disposable cache on disk and an HTTP server on loopback whose answers
 * each test scripts. Constructing the folder creates its directories and points the framework's
 * application paths at them, so it has to exist before a test calls into the cache. Tests seed
 * entries through the write helpers, start work, pump the main-thread queue until a condition
 * holds, then compare the file listing and the logged messages. The server finds a handler by
 * request path under a lock, because requests can arrive on other threads than the one registering
 * routes.
 */
using System.Net;
using Slingway.Framework.Logging;
using Slingway.Framework.Tests.Utility;
using Slingway.Framework.Utility;

namespace Slingway.Framework.Tests.Assets;

/// <summary>
/// Fresh framework statics with a persistent data folder of its own (the cache root) and streaming assets beside it;
/// <see cref="Pump"/> drains the main-thread queue as the frame host does.
/// </summary>
internal sealed class CacheFolder : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is in place before the
    /// paths are registered.
    /// </summary>
    private readonly StaticsScope scope = new();

    public CacheFolder()
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Streaming);
        Application.CacheRuntimeValues(Path.Combine(Top, "data"), Root, Path.Combine(Top, "tmp"), Streaming, false);
    }

    /// <summary>
    /// Evaluated once per instance; a getter that built the path on each read would return a new
    /// GUID and a different folder every time.
    /// </summary>
    public string Top { get; } = Path.Combine(Path.GetTempPath(), "slingway-assets-" + Guid.NewGuid().ToString("N")[..10]);

    public string Root => Path.Combine(Top, "persistent");

    public string Streaming => Path.Combine(Top, "streaming");

    public StaticsScope Scope => scope;

    public IEnumerable<string> Warnings => Of(Severity.Warning);

    public IEnumerable<string> Errors => Of(Severity.Error);

    public IEnumerable<string> Infos => Of(Severity.Info);

    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Write(string relative, string text)
    {
        string path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writes an entry as the cache lays it out: "Temp/a_1" with ".mp4" gives the data file
    /// Temp/a_1.mp4 and the side file Temp/a_1.meta. An empty extension leaves the data file with
    /// the bare name. Values go into the JSON unescaped, so they must not hold quotes or
    /// backslashes.
    /// </summary>
    public void WriteEntry(string basePath, uint version, string extension, string body = "data", string mime = "")
    {
        Write(basePath + extension, body);
        Write(basePath + ".meta", $$"""{"fileVersion":{{version}},"mimeType":"{{mime}}","fileExtension":"{{extension}}"}""");
    }

    /// <summary>Every file under the cache root, relative, with "/" separators, sorted.</summary>
    public List<string> Files() => Directory.Exists(Root)
        ? Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/')).Order(StringComparer.Ordinal).ToList()
        : [];

    /// <summary>Drains the main-thread queue until the condition holds (bounded).</summary>
    public static void Pump(Func<bool> until, int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the condition did not come true");
            Thread.Sleep(1);
        }
        // One last drain delivers callbacks queued between the previous drain and the moment the
        // condition came true.
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    /// <summary>
    /// A faulted or cancelled task counts as completed and its exception is not rethrown, so
    /// callers must check the outcome themselves.
    /// </summary>
    public static void Pump(Task task, int seconds = 15) => Pump(() => task.IsCompleted, seconds);

    public void Dispose()
    {
        scope.Dispose();
        // A file still held open must not fail the test, so an IOException leaves the folder
        // behind in the temp directory; other exception types still escape.
        try
        {
            Directory.Delete(Top, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private IEnumerable<string> Of(Severity severity) =>
        scope.Output.Entries.Where(e => e.Severity == severity).Select(e => e.Text ?? string.Empty);
}

/// <summary>A loopback server answering by path; unknown paths get 404. Counts the requests per path.</summary>
internal sealed class AssetServer : IDisposable
{
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// One total over all paths, changed and read atomically because handlers can overlap.
    /// </summary>
    private int requests;

    public AssetServer()
    {
        server = new LoopbackHttpServer(async context =>
        {
            Interlocked.Increment(ref requests);
            Func<HttpListenerContext, Task>? route;
            // Only the lookup is locked. The handler is awaited outside, so a slow or stalled
            // route does not hold up other requests.
            lock (routes)
                routes.TryGetValue(context.Request.Url!.AbsolutePath, out route);
            if (route is null)
            {
                context.Response.StatusCode = 404;
                return;
            }
            await route(context);
        });
    }

    public int Requests => Volatile.Read(ref requests);

    public CancellationToken Stopping => server.Stopping;

    public string Url(string path) => server.Url(path);

    public void On(string path, Func<HttpListenerContext, Task> route)
    {
        // "f.bin" and "/f.bin" end up as the same key, matching the leading slash of AbsolutePath;
        // registering a path again replaces its handler.
        lock (routes)
            routes["/" + path.TrimStart('/')] = route;
    }

    /// <summary>
    /// Status and headers are set before the write, since the first body bytes send them off. A
    /// null content type leaves the header out.
    /// </summary>
    public void File(string path, byte[] body, string? contentType, int status = 200) => On(path, async context =>
    {
        context.Response.StatusCode = status;
        if (contentType is not null)
            context.Response.ContentType = contentType;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    });

    public void File(string path, string body, string? contentType, int status = 200) =>
        File(path, System.Text.Encoding.UTF8.GetBytes(body), contentType, status);

    public void Dispose() => server.Dispose();
}
