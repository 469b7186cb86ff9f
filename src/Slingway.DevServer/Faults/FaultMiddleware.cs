/*
 * Decides for each request whether it is answered normally or with a fault, and plays that fault.
 * InvokeAsync handles redirect hops itself, passes /control and the start page through, and
 * otherwise takes a fault from the query or from FaultPlan. Play then either answers alone or
 * calls the next middleware with the response delayed, relabelled, throttled or cut. Two context
 * items carry word outward to JournalMiddleware: the fault's name, and for a short body the
 * request to drop the connection.
 */
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Slingway.DevServer.Journal;

namespace Slingway.DevServer.Faults;

/// <summary>
/// Plays a fault asked for by the request's "fault" query value or armed for its path, around whatever the endpoint
/// would have answered. "/redirect/{n}" is the chain's own hop.
/// </summary>
public sealed class FaultMiddleware(RequestDelegate next, FaultPlan plan)
{
    /// <summary>
    /// Used both to recognise a hop and to build the next one, so the two cannot drift apart.
    /// </summary>
    public const string RedirectPrefix = "/redirect/";

    // A short body is built whole before it is cut; larger answers are refused rather than buffered.
    private const int MaxBufferedBytes = 256 * 1024 * 1024;

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        // Comes before the fault lookup, so a hop does not use up an armed fault, and its query is
        // not read for one.
        if (path.StartsWith(RedirectPrefix, StringComparison.OrdinalIgnoreCase))
        {
            await Hop(context, path[RedirectPrefix.Length..]);
            return;
        }
        // A prefix test: anything that begins with /control is exempt, which keeps the endpoint
        // that disarms faults reachable.
        if (path.StartsWith("/control", StringComparison.OrdinalIgnoreCase) || path == "/")
        {
            await next(context);
            return;
        }

        Fault? fault;
        // The query wins over the plan, and a fault armed for the path keeps its count when the
        // query names one. A bad query value is answered with 400, not ignored.
        if (request.Query.ContainsKey("fault"))
        {
            fault = Fault.Parse(request.Query, out string? error);
            if (fault is null)
            {
                await Text(context, StatusCodes.Status400BadRequest, "dev server: " + error);
                return;
            }
        }
        else
        {
            fault = plan.Take(path);
        }
        if (fault is null)
        {
            await next(context);
            return;
        }
        // Set before playing, so the name is in place even if the fault throws or the client
        // leaves midway.
        context.Items[JournalMiddleware.FaultItem] = fault.Name;
        await Play(context, fault);
    }

    private async Task Play(HttpContext context, Fault fault)
    {
        switch (fault.Kind)
        {
            case FaultKind.ServerError:
                await Text(context, StatusCodes.Status500InternalServerError, "dev server: asked to fail with 500");
                return;
            case FaultKind.BadRequest:
                await Text(context, StatusCodes.Status400BadRequest, "dev server: asked to fail with 400");
                return;
            case FaultKind.NoContent:
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            case FaultKind.NotJson:
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync("<html>dev server: this is not JSON</html>");
                return;
            case FaultKind.Stall:
                try
                {
                    // RequestAborted ends the wait early when the client gives up, and the
                    // endpoint then does not run at all. With ms=0 the request goes straight on.
                    await Task.Delay(fault.StallMs, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                await next(context);
                return;
            case FaultKind.WrongContentType:
                // The endpoint sets its own Content-Type while it runs, which would overwrite a
                // value set here. The callback runs just before the headers go out, so it has the
                // last word.
                context.Response.OnStarting(() =>
                {
                    context.Response.ContentType = fault.Type;
                    return Task.CompletedTask;
                });
                await next(context);
                return;
            case FaultKind.RedirectChain:
                Redirect(context, fault.Hops, OriginalAddress(context.Request));
                return;
            case FaultKind.SlowBody:
                await Slow(context, fault.Rate);
                return;
            case FaultKind.ShortBody:
                await Short(context, fault.Bytes);
                return;
            // Reached by a FaultKind without a case above. A new kind needs a case here and an
            // entry in Fault.Names, where Parse and Name look it up.
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault.Kind, "unknown fault");
        }
    }

    // "/redirect/{n}?to=/path": n redirects from here, the last to the path itself. Only paths of this server are followed.
    private static async Task Hop(HttpContext context, string rest)
    {
        string to = context.Request.Query["to"].ToString();
        // A missing "to" is an empty string and fails the first slash test. Two leading slashes,
        // or a slash and a backslash, are refused because clients can read what follows as another
        // host. The upper bound equals the one Fault.Parse puts on hops.
        if (!int.TryParse(rest, out int left) || left < 1 || left > Fault.MaxHops || !to.StartsWith('/') || to.StartsWith("//")
            || to.StartsWith("/\\"))
        {
            await Text(context, StatusCodes.Status400BadRequest, "dev server: a redirect hop is /redirect/{1.." + Fault.MaxHops +
                "}?to=/a/path/of/this/server");
            return;
        }
        Redirect(context, left, to);
    }

    /// <summary>
    /// Counts down through the address, so no state is kept between hops. With hops=3 the first
    /// answer points to /redirect/2, that one to /redirect/1, and that one to the final address:
    /// three redirects in all.
    /// </summary>
    private static void Redirect(HttpContext context, int hops, string finalAddress)
    {
        context.Response.StatusCode = RedirectStatus(context.Request);
        context.Response.Headers.Location = hops <= 1 ? finalAddress
            : QueryHelpers.AddQueryString(RedirectPrefix + (hops - 1), "to", finalAddress);
    }

    // A 302 turns a POST into a GET in most clients; 307 keeps the method and the body.
    private static int RedirectStatus(HttpRequest request) =>
        HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)
            ? StatusCodes.Status302Found : StatusCodes.Status307TemporaryRedirect;

    // The request's own path and query without the fault's keys, so the end of the chain answers normally.
    private static string OriginalAddress(HttpRequest request)
    {
        // Keys are compared without case, as the query collection does. Each value becomes its own
        // pair, so a repeated key survives: ?a=1&a=2&fault=redirect&hops=2 becomes ?a=1&a=2.
        var kept = request.Query.Where(p => !Fault.QueryKeys.Contains(p.Key, StringComparer.OrdinalIgnoreCase))
            .SelectMany(p => p.Value.Select(v => new KeyValuePair<string, string?>(p.Key, v)));
        // Joined paths convert to their escaped form, so spaces and the like stay valid in the
        // Location header.
        return QueryHelpers.AddQueryString(request.PathBase + request.Path, kept);
    }

    private async Task Slow(HttpContext context, int bytesPerSecond)
    {
        var original = context.Response.Body;
        await using var throttled = new ThrottledStream(original, bytesPerSecond, context.RequestAborted);
        // From here on the endpoint's writes pass through the throttled stream without the
        // endpoint knowing.
        context.Response.Body = throttled;
        try
        {
            await next(context);
            // Flushed while the throttled stream is still in place, so the end of the body is
            // paced too. A cancellation that does not come from the client leaving is not
            // swallowed below.
            await throttled.FlushAsync(context.RequestAborted);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client gave up; nothing to answer.
        }
        finally
        {
            // Put back before the throttled stream is disposed at the end of the method, so outer
            // middleware does not find a disposed body.
            context.Response.Body = original;
        }
    }

    /// <summary>
    /// Runs the endpoint into memory, then declares the full length and sends only a part.
    /// Buffering is what makes this possible: nothing has reached the client yet, so the length can
    /// still be set once it is known.
    /// </summary>
    private async Task Short(HttpContext context, long? sendBytes)
    {
        var original = context.Response.Body;
        using var buffer = new CappedMemoryStream(MaxBufferedBytes);
        context.Response.Body = buffer;
        try
        {
            await next(context);
        }
        finally
        {
            // Also restored when the endpoint throws or the cap is exceeded, so an error answer
            // can reach the client.
            context.Response.Body = original;
        }
        long full = buffer.Length;
        // At least one byte is held back. For a 1000-byte body, no setting sends 500, bytes=0
        // sends none and bytes=5000 sends 999. The inner Max matters for an empty body, where an
        // upper bound of -1 would make Clamp throw.
        long cut = Math.Clamp(sendBytes ?? full / 2, 0, Math.Max(0, full - 1));
        if (full == 0)
        {
            // Nothing to cut: promise one byte and send none.
            full = 1;
        }
        context.Response.ContentLength = full;
        // GetBuffer avoids a copy but returns the whole allocated array, which can be longer than
        // the body, hence the slice. The cast fits because the cap keeps the body well under
        // int.MaxValue.
        await original.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)cut), context.RequestAborted);
        // Pushes out the headers even when no body byte is sent, so the client has seen the
        // promised length before the connection drops.
        await original.FlushAsync(context.RequestAborted);
        // Give the bytes a moment on the wire; the journal drops the connection once the request is written down.
        await Task.Delay(50);
        context.Items[JournalMiddleware.AbortItem] = true;
    }

    private static async Task Text(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text, Encoding.UTF8);
    }

    /// <summary>
    /// Overrides the array, span and memory forms of writing, since endpoints and the framework may
    /// use any of them. One form may call another, so a write can be checked twice; that does no
    /// harm because Check changes nothing.
    /// </summary>
    private sealed class CappedMemoryStream(int cap) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            Check(count);
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Check(buffer.Length);
            base.Write(buffer);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Check(count);
            return base.WriteAsync(buffer, offset, count, cancellationToken);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Check(buffer.Length);
            return base.WriteAsync(buffer, cancellationToken);
        }

        private void Check(int count)
        {
            // Tested before the bytes are stored, so a refused write does not grow the buffer.
            // Length is a long, so the sum cannot overflow. Reaching the cap of 268,435,456 bytes
            // exactly is allowed; one byte more throws, and the exception leaves through Short
            // before anything is sent.
            if (Length + count > cap)
                throw new InvalidOperationException($"dev server: a body cut short is built in memory, at most {cap} bytes");
        }
    }
}
