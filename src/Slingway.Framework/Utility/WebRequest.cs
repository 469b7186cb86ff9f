using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Slingway.Engine;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Utility;

/// <summary>
/// One HTTP request over the process's shared client. <see cref="Send()"/> runs it on the thread pool. An answer,
/// of any status, becomes the <see cref="Response"/> (2xx with a complete body is success); when no answer came
/// (refused, timed out, aborted, not HTTP, an invalid request) there is no response and <see cref="Error"/> says
/// why. Either way <see cref="Succeeded"/> or <see cref="Failed"/>, then <see cref="Executed"/> and the send
/// callback follow, on the main thread unless <see cref="DispatchEventsInMainThread"/> is off, within
/// <see cref="Timeout"/> however the server stalls. Log lines name the method and the address with its user
/// information and query values hidden; headers, including Authorization, are never logged.
/// </summary>
public sealed class WebRequest
{
    public const int DefaultTimeout = 10000;

    /// <summary>Largest answer body read; larger answers fail rather than exhaust memory.</summary>
    public const int MaxResponseBytes = 32 * 1024 * 1024;

    private static readonly HttpClient client = CreateClient();

    /// <summary>The one HTTP client of the framework's requests and downloads: one connection pool for the process.</summary>
    internal static HttpClient SharedClient => client;
    private static Defaults D => Registry.GetOrCreate(static () => new Defaults());

    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource abort = new();
    private readonly TaskCompletionSource<WebResponse?> completion =
        new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ListenerFailed reportListener;
    private Action<WebRequest>? sendCallback;
    private int sent;

    public WebRequest(string url) : this(url, new UrlEncodedPayload())
    {
    }

    public WebRequest(string url, IWebRequestPayload payload)
    {
        Url = url ?? string.Empty;
        Payload = payload ?? new UrlEncodedPayload();
        Method = Payload.DefaultMethod;
        ContentType = Payload.ContentType;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
        reportListener = ReportListener;
    }

    /// <summary>Whether new requests deliver their events on the main thread (on unless switched off).</summary>
    public static bool DispatchEventsToMainThreadByDefault
    {
        get => D.DispatchEventsToMainThread;
        set => D.DispatchEventsToMainThread = value;
    }

    public string Url { get; set; }

    public string Method { get; set; }

    public string ContentType { get; set; }

    /// <summary>Milliseconds for the whole exchange: connecting, sending and reading the answer.</summary>
    public int Timeout { get; set; } = DefaultTimeout;

    /// <summary>Value of the Authorization header; empty sends none.</summary>
    public string Authorization { get; set; } = string.Empty;

    public bool DispatchEventsInMainThread { get; set; }

    public IWebRequestPayload Payload { get; }

    public WebResponse? Response { get; private set; }

    public bool HasResponse => Response is not null;

    /// <summary>Why no answer came (refused, timed out, aborted, not HTTP, invalid request); null when answered.</summary>
    public string? Error { get; private set; }

    public bool Sent => Volatile.Read(ref sent) != 0;

    /// <summary>Ask for gzip and deflate answers and decode them.</summary>
    public bool AutomaticDecompression { get; set; }

    /// <summary>The address, with the payload appended when the payload goes in the address.</summary>
    public string FullUrl
    {
        get
        {
            if (!Payload.AttachToUri || string.IsNullOrEmpty(Payload.Payload))
                return Url;
            return Url + (Url.Contains('?') ? "&" : "?") + Payload.Payload;
        }
    }

    /// <summary>Completes with the response after the events were raised; null when no answer came.</summary>
    public Task<WebResponse?> Completion => completion.Task;

    public event Action<WebRequest>? Succeeded;

    public event Action<WebRequest>? Failed;

    public event Action<WebRequest>? Executed;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        headers[name.Trim()] = value ?? string.Empty;
    }

    public string? GetResponseHeader(string name) =>
        Response is not null && Response.Headers.TryGetValue(name, out string? value) ? value : null;

    public void Send() => Send(null);

    /// <summary>Sends the request once; the callback runs at completion, after <see cref="Executed"/>.</summary>
    public void Send(Action<WebRequest>? callback)
    {
        if (Interlocked.Exchange(ref sent, 1) != 0)
        {
            Log.WarningFormat("Web request {0} was already sent; a request is sent once.", this);
            return;
        }
        sendCallback = callback;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Stops a request in flight; it completes as failed with the message "Aborted".</summary>
    public void Abort()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already completed.
        }
    }

    /// <summary>The method and the address as they may appear in logs.</summary>
    public override string ToString() => Method + " " + RedactForLog(FullUrl);

    /// <summary>An address with user information and query values hidden, and no fragment.</summary>
    public static string RedactForLog(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return "(empty address)";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return "(invalid address)";
        var text = new StringBuilder();
        text.Append(uri.Scheme).Append("://").Append(uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port)
            .Append(uri.AbsolutePath);
        string query = uri.Query.TrimStart('?');
        if (query.Length > 0)
        {
            text.Append('?');
            var parts = query.Split('&');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0)
                    text.Append('&');
                int equals = parts[i].IndexOf('=');
                text.Append(equals < 0 ? parts[i] : parts[i][..equals] + "=***");
            }
        }
        return text.ToString();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Decoding is per request (AutomaticDecompression), so the shared handler leaves bodies as sent.
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private async Task RunAsync()
    {
        if (Timeout <= 0)
        {
            Log.WarningFormat("Web request {0} has no valid timeout ({1} ms); using {2} ms.", this, Timeout, DefaultTimeout);
            Timeout = DefaultTimeout;
        }
        using var timeout = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort.Token);
        // Set once the status line and headers arrived: from then on there is an answer, complete or not.
        int status = 0;
        Dictionary<string, string>? answerHeaders = null;
        string? reason = null;
        string failure;
        try
        {
            using var message = BuildMessage();
            using var answer = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            status = (int)answer.StatusCode;
            answerHeaders = ReadHeaders(answer);
            reason = answer.ReasonPhrase ?? answer.StatusCode.ToString();
            string text = await ReadBodyAsync(answer, linked.Token).ConfigureAwait(false);
            Finish(new WebResponse(status, text, reason, status is >= 200 and < 300, answerHeaders), null);
            return;
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            failure = "Aborted";
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            failure = $"Timed out after {Timeout} ms";
        }
        catch (HttpRequestException e)
        {
            failure = "Request failed: " + Describe(e);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            failure = "The answer could not be read completely: " + Describe(e);
        }
        catch (Exception e) when (status == 0 && e is UriFormatException or InvalidOperationException or FormatException
                                      or ArgumentException or NotSupportedException)
        {
            failure = "Invalid request: " + e.Message;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Unhandled exception with request ({0})\n{1}", this, e);
            failure = "Unexpected failure: " + e.Message;
        }

        // An answer whose body broke off still carries its status; without an answer there is no response at all.
        Finish(status == 0 ? null : new WebResponse(status, string.Empty, failure, false, answerHeaders), failure);
    }

    private void Finish(WebResponse? response, string? error)
    {
        if (response is null)
            Log.WarningFormat("Web request {0} got no answer: {1}", this, error);
        else if (!response.success)
            Log.WarningFormat("Web request {0} failed: {1}", this, response);
        Error = response is null ? error : null;
        Response = response;
        Complete(response);
    }

    private HttpRequestMessage BuildMessage()
    {
        if (!Uri.TryCreate(FullUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UriFormatException($"'{RedactForLog(FullUrl)}' is not an absolute http or https address");
        var message = new HttpRequestMessage(new HttpMethod(string.IsNullOrWhiteSpace(Method) ? "GET" : Method.Trim()), uri);
        if (!Payload.AttachToUri)
        {
            HttpContent content = Payload.BinaryData is { } bytes
                ? new ByteArrayContent(bytes)
                : new ByteArrayContent(Encoding.UTF8.GetBytes(Payload.Payload ?? string.Empty));
            if (!string.IsNullOrWhiteSpace(ContentType) && MediaTypeHeaderValue.TryParse(ContentType, out var type))
            {
                if (type.CharSet is null && Payload.BinaryData is null && type.MediaType is not null
                    && (type.MediaType.StartsWith("text/", StringComparison.OrdinalIgnoreCase) || type.MediaType.EndsWith("json", StringComparison.OrdinalIgnoreCase)))
                    type.CharSet = "utf-8";
                content.Headers.ContentType = type;
            }
            message.Content = content;
        }
        if (!string.IsNullOrEmpty(Authorization))
            message.Headers.TryAddWithoutValidation("Authorization", Authorization);
        if (AutomaticDecompression)
        {
            message.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("gzip"));
            message.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("deflate"));
        }
        foreach (var (name, value) in headers)
            ApplyHeader(message, name, value);
        return message;
    }

    // Headers the client manages itself go through their own settings; body headers go on the content.
    private static void ApplyHeader(HttpRequestMessage message, string name, string value)
    {
        switch (name.ToLowerInvariant())
        {
            case "content-length":
            case "transfer-encoding":
                return; // the client computes these from the body
            case "host":
                message.Headers.Host = value;
                return;
            case "connection" when value.Trim().Equals("close", StringComparison.OrdinalIgnoreCase):
                message.Headers.ConnectionClose = true;
                return;
        }
        if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase))
        {
            if (message.Content is null)
                return;
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                Log.WarningFormat("Request header '{0}' could not be set.", name);
            return;
        }
        message.Headers.Remove(name);
        if (!message.Headers.TryAddWithoutValidation(name, value))
            Log.WarningFormat("Request header '{0}' could not be set.", name);
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage answer)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in answer.Headers)
            result[name] = string.Join(", ", values);
        foreach (var (name, values) in answer.Content.Headers)
            result[name] = string.Join(", ", values);
        return result;
    }

    private async Task<string> ReadBodyAsync(HttpResponseMessage answer, CancellationToken token)
    {
        await using var raw = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        Stream body = raw;
        if (AutomaticDecompression)
        {
            var encodings = answer.Content.Headers.ContentEncoding;
            if (encodings.Contains("gzip", StringComparer.OrdinalIgnoreCase))
                body = new GZipStream(raw, CompressionMode.Decompress, leaveOpen: true);
            else if (encodings.Contains("deflate", StringComparer.OrdinalIgnoreCase))
                body = new ZLibStream(raw, CompressionMode.Decompress, leaveOpen: true);
        }
        await using (body.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxResponseBytes)
                    throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return EncodingOf(answer).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }

    private static Encoding EncodingOf(HttpResponseMessage answer)
    {
        string? charset = answer.Content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset))
            return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    private static string Describe(Exception e)
    {
        // The innermost message names the actual cause (refused, reset, invalid status line...).
        var inner = e;
        while (inner.InnerException is not null)
            inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    private void Complete(WebResponse? response)
    {
        if (!DispatchEventsInMainThread)
        {
            RaiseEvents(response);
            return;
        }
        if (!ThreadUtility.HasMainThread)
        {
            // Without a recorded main thread nothing would ever drain the queue; late events beat lost ones.
            Log.WarningFormat("Web request {0}: no main thread is recorded; its events are raised on the worker.", this);
            RaiseEvents(response);
            return;
        }
        ThreadUtility.ExecuteOnMainThread(() => RaiseEvents(response));
    }

    private void RaiseEvents(WebResponse? response)
    {
        bool success = response is { success: true };
        Invoke(success ? Succeeded : Failed, success ? nameof(Succeeded) : nameof(Failed));
        Invoke(Executed, nameof(Executed));
        Invoke(sendCallback, "Send callback");
        abort.Dispose();
        completion.TrySetResult(response);
    }

    private void Invoke(Action<WebRequest>? handlers, string name) =>
        Listeners.Raise(handlers, this, name, reportListener);

    // A completion that fails is logged here and goes no further: on a worker thread nothing above would catch it.
    private void ReportListener(string name, Exception e) =>
        Log.ErrorFormat("Unhandled exception with request ({0})\n{1}", this, e);

    private sealed class Defaults
    {
        public volatile bool DispatchEventsToMainThread = true;
    }
}
