using System.Text;

namespace Slingway.DevServer.Journal;

/// <summary>One request as the server received it, with the status it answered and the fault it played.</summary>
public sealed record ReceivedRequest(long Id, DateTimeOffset Time, string Method, string Path, string Query,
    string? ContentType, string Body, int Status, string? Fault);

/// <summary>
/// The last requests the server received, newest last, kept in memory only. Bodies are kept up to
/// <see cref="MaxBodyChars"/> characters: enough to read a JSON record, never a whole upload.
/// </summary>
public sealed class RequestJournal
{
    public const int DefaultCapacity = 500;
    public const int MaxBodyChars = 8192;

    private readonly object gate = new();
    private readonly Queue<ReceivedRequest> entries = new();
    private readonly TimeProvider clock;
    private long nextId;

    public RequestJournal(TimeProvider clock, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.clock = clock;
        Capacity = capacity;
    }

    public int Capacity { get; }

    public ReceivedRequest Add(string method, string path, string query, string? contentType, string body, int status,
        string? fault)
    {
        if (body.Length > MaxBodyChars)
            body = body[..MaxBodyChars] + "…";
        lock (gate)
        {
            var entry = new ReceivedRequest(++nextId, clock.GetUtcNow(), method, path, query, contentType, body, status, fault);
            entries.Enqueue(entry);
            while (entries.Count > Capacity)
                entries.Dequeue();
            return entry;
        }
    }

    /// <summary>The newest <paramref name="count"/> requests (all when null), optionally of one path, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Last(int? count = null, string? path = null)
    {
        lock (gate)
        {
            IEnumerable<ReceivedRequest> all = entries;
            if (!string.IsNullOrEmpty(path))
                all = all.Where(e => e.Path.Equals(path, StringComparison.OrdinalIgnoreCase));
            var list = all.ToList();
            return count is { } n && n < list.Count ? list.GetRange(list.Count - n, n) : list;
        }
    }

    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }

    /// <summary>Reads a request body as text, at most <see cref="MaxBodyChars"/> characters, leaving it readable again.</summary>
    public static async Task<string> ReadBodyAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength is 0 || (request.ContentLength is null && !request.Headers.ContainsKey("Transfer-Encoding")))
            return string.Empty;
        request.EnableBuffering();
        var buffer = new char[MaxBodyChars + 1];
        using var reader = new StreamReader(request.Body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false,
            bufferSize: 4096, leaveOpen: true);
        int read = 0, n;
        while (read < buffer.Length && (n = await reader.ReadAsync(buffer.AsMemory(read), cancel)) > 0)
            read += n;
        request.Body.Position = 0;
        return new string(buffer, 0, read);
    }
}

/// <summary>Writes every request into the journal. The control endpoints and the page stay out.</summary>
public sealed class JournalMiddleware(RequestDelegate next, RequestJournal journal)
{
    public const string FaultItem = "devserver.fault";

    /// <summary>Set by a fault whose answer ends by dropping the connection: dropped here, after the entry is written,
    /// so a client that saw the drop finds its request in the journal.</summary>
    public const string AbortItem = "devserver.abort";

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        if (path == "/" || path.StartsWith("/control", StringComparison.OrdinalIgnoreCase) || path == "/favicon.ico")
        {
            await next(context);
            return;
        }
        string body = await RequestJournal.ReadBodyAsync(request, context.RequestAborted);
        // Written down as the answer starts, so a client that has read its answer finds its request here; an answer
        // that never started (the client gave up during a stall) is written down at the end.
        int written = 0;
        void Write()
        {
            if (Interlocked.Exchange(ref written, 1) == 0)
                journal.Add(request.Method, path, request.QueryString.Value ?? string.Empty, request.ContentType, body,
                    context.Response.StatusCode, context.Items[FaultItem] as string);
        }
        context.Response.OnStarting(() =>
        {
            Write();
            return Task.CompletedTask;
        });
        try
        {
            await next(context);
        }
        finally
        {
            Write();
            if (context.Items.ContainsKey(AbortItem))
                context.Abort();
        }
    }
}
