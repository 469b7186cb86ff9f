using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Slingway.DevServer.SdkData;

/// <summary>A module that adds its own section to the start page.</summary>
public interface IStartPageSection
{
    /// <summary>
    /// Appends finished HTML to the page being built, so an implementation must encode any text it
    /// received.
    /// </summary>
    void RenderSection(StringBuilder html, IServiceProvider services);
}

/// <summary>The remote values, from the watched JSON file.</summary>
public sealed class RemoteConfigModule : IDevServerModule
{
    public const string Path = "/remote-config";

    public string Title => "Remote configuration";

    public IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; } =
    [
        ("GET " + Path, "the remote values: one JSON object of texts (flags as \"TRUE\"), the text of remote-config.json in the data folder as it is now; edit the file and the next fetch sees it"),
        ("PUT " + Path, "replaces remote-config.json with the body (any text, so a broken file can be tried)"),
    ];

    public void AddServices(IServiceCollection services)
    {
        // Several modules register the store. TryAdd keeps the first registration, so they all
        // share one store and its single database connection.
        services.TryAddSingleton<SdkDataStore>();
        services.TryAddSingleton<RemoteValuesFile>();
    }

    public void Map(IEndpointRouteBuilder endpoints)
    {
        // The text is not parsed here, so it is labelled as JSON even when an edit has broken it.
        endpoints.MapGet(Path, (RemoteValuesFile file) => Results.Text(file.Current(), "application/json; charset=utf-8"));
        endpoints.MapPut(Path, async (HttpRequest request, RemoteValuesFile file) =>
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            // The next GET serves this text, because Write makes the file count as changed.
            file.Write(await reader.ReadToEndAsync());
            return Results.NoContent();
        });
    }
}

/// <summary>What the impression endpoints answer next: normally {"status":"ok"}, or another status and message.</summary>
public sealed class ImpressionAnswers
{
    /// <summary>
    /// Requests run in parallel; the lock keeps a planned run together and hands each answer out
    /// once.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Queue<(string Status, string Message)> planned = new();

    /// <summary>
    /// Adds to what is already planned. After Plan("error", "bad", 2) the next two calls of Next
    /// return that pair and the third returns "ok" again.
    /// </summary>
    public void Plan(string status, string message, int times)
    {
        lock (gate)
            for (int i = 0; i < times; i++) planned.Enqueue((status, message));
    }

    public (string Status, string Message) Next()
    {
        lock (gate) return planned.TryDequeue(out var next) ? next : ("ok", string.Empty);
    }

    public void Clear()
    {
        lock (gate) planned.Clear();
    }
}

/// <summary>The impression server: records by POST, kept in SQLite.</summary>
public sealed class ImpressionsModule : IDevServerModule, IStartPageSection
{
    public const string MainPath = "/send-data/v1";
    public const string SecondaryPath = "/send-data-secondary/v1";
    /// <summary>
    /// Paths under /control are passed over by the request journal, so looking at the records adds
    /// no entries to it.
    /// </summary>
    public const string RecordsPath = "/control/impressions";
    public const string AnswerPath = "/control/impressions/answer";
    public const int Shown = 20;

    public string Title => "Impression records";

    public IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; } =
    [
        ("POST " + MainPath, "one impression record of the mediation provider: a JSON object (the network's fields plus ad_mediation, app_id, attribution_id, server_version, event_timestamp, request_timestamp) → 200 {\"status\":\"ok\"}; a body that is not a JSON object → 400"),
        ("POST " + SecondaryPath, "the same for the records of any other provider"),
        ("POST " + AnswerPath + "?status=S&message=M&times=N", "the next N records are answered 200 {\"status\":S,\"message\":M} (kept, marked with S); faults (500, stall, not-json...) come from " + ControlModule.FaultPath),
        ("GET " + RecordsPath + "?count=N", "the last records received, as JSON, oldest first; DELETE forgets them and the analytics entries"),
    ];

    public void AddServices(IServiceCollection services)
    {
        services.TryAddSingleton<SdkDataStore>();
        services.TryAddSingleton<ImpressionAnswers>();
    }

    public void Map(IEndpointRouteBuilder endpoints)
    {
        // The cast gives the untyped lambda its parameter types, from which the framework binds
        // the context and the two services. The path is passed on so that each record keeps the
        // route it came by.
        endpoints.MapPost(MainPath, (Func<HttpContext, SdkDataStore, ImpressionAnswers, Task<IResult>>)((c, s, a) => Receive(c, s, a, MainPath)));
        endpoints.MapPost(SecondaryPath, (Func<HttpContext, SdkDataStore, ImpressionAnswers, Task<IResult>>)((c, s, a) => Receive(c, s, a, SecondaryPath)));
        endpoints.MapPost(AnswerPath, (HttpRequest request, ImpressionAnswers answers) =>
        {
            // Used when the query has no times at all.
            int times = 1;
            // NumberStyles.None takes digits only, so "-1", "+2" and " 3" are refused along with
            // "0" and numbers too large for an int.
            if (request.Query.TryGetValue("times", out var t) && (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1))
                return Results.Text("dev server: times must be a whole number of at least 1", statusCode: 400);
            var status = request.Query["status"].ToString();
            // A missing status and an empty one both read as an empty string here.
            if (status.Length == 0) return Results.Text("dev server: status is needed", statusCode: 400);
            answers.Plan(status, request.Query["message"].ToString(), times);
            return Results.Json(new { status, times });
        });
        endpoints.MapDelete(AnswerPath, (ImpressionAnswers answers) =>
        {
            // Drops the answers not yet used; the records already stored stay.
            answers.Clear();
            return Results.NoContent();
        });
        endpoints.MapGet(RecordsPath, (HttpRequest request, SdkDataStore store) =>
        {
            // A count that is missing or not plain digits becomes null, which returns every
            // record, while "0" returns none.
            int? count = int.TryParse(request.Query["count"], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
            // Parsing puts the record into the answer as nested JSON rather than as a quoted
            // string. It relies on Receive storing only bodies that parsed as objects.
            return Results.Json(store.Impressions(count).Select(r => new { r.Id, r.Time, r.Path, r.Status, record = JsonDocument.Parse(r.Body).RootElement }));
        });
        endpoints.MapDelete(RecordsPath, (SdkDataStore store) =>
        {
            // Empties both tables, analytics included; planned answers are not touched.
            store.Clear();
            return Results.NoContent();
        });
    }

    /// <summary>
    /// Draws the analytics table as well, since AnalyticsModule has no section of its own.
    /// </summary>
    public void RenderSection(StringBuilder html, IServiceProvider services)
    {
        var store = services.GetRequiredService<SdkDataStore>();
        Table(html, "Last impression records", store.Impressions(Shown), store.ImpressionCount);
        Table(html, "Last analytics entries", store.Events(Shown), store.EventCount);
    }

    /// <summary>
    /// Expects rows oldest first, as the store returns them. The total counts everything kept, so
    /// with 25 records the heading says 25 above 20 rows.
    /// </summary>
    internal static void Table(StringBuilder html, string heading, IReadOnlyList<StoredRecord> rows, int total)
    {
        html.Append("<h2>").Append(E(heading)).Append(CultureInfo.InvariantCulture, $" ({total} kept)</h2>");
        if (rows.Count == 0)
        {
            html.Append("<p>None received yet.</p>");
            return;
        }
        html.Append("<table><tr><th>#</th><th>time (UTC)</th><th>path</th><th>status</th><th>body</th></tr>");
        // Newest on top; this enumerates backwards and leaves the list as it was.
        foreach (var r in rows.Reverse())
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{r.Id}</td><td>{r.Time:HH:mm:ss.fff}</td><td><code>{E(r.Path)}</code></td><td>{E(r.Status)}</td><td><pre>{E(r.Body)}</pre></td></tr>");
        html.Append("</table>");
    }

    /// <summary>
    /// Shared by both impression routes. The order matters: the body is checked before an answer is
    /// taken, so a malformed record is neither stored nor uses up a planned answer.
    /// </summary>
    private static async Task<IResult> Receive(HttpContext context, SdkDataStore store, ImpressionAnswers answers, string path)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        if (!IsObject(body))
            return Results.Json(new { status = "error", message = "the body is not a JSON object" }, statusCode: 400);
        var (status, message) = answers.Next();
        // Stored even when the planned status is not "ok", so a refused record can still be
        // inspected along with the status it got.
        store.AddImpression(path, status, body);
        // The HTTP status is 200 either way; a planned refusal shows only in the JSON. A message
        // planned together with "ok" is not sent.
        return status == "ok" ? Results.Json(new { status }) : Results.Json(new { status, message });
    }

    /// <summary>
    /// Valid JSON of another kind, such as [] or 5, gives false, and so does an empty body, which
    /// the parser rejects.
    /// </summary>
    private static bool IsObject(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Record bodies and paths come from requests; encoding makes markup in them show as text
    /// instead of becoming part of the page.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);
}

/// <summary>Analytics entries (events, user properties, consent) as the game's recorder posts them.</summary>
public sealed class AnalyticsModule : IDevServerModule
{
    public const string Path = "/analytics/events";

    public string Title => "Analytics";

    public IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; } =
    [
        ("POST " + Path, "a JSON array of entries {\"time\" (Unix ms), \"kind\" (event, property or consent), \"name\", \"value\"?, \"params\"?: {name: text, number or bool}} → 200 {\"status\":\"ok\",\"kept\":N}; anything else → 400"),
        ("GET " + Path + "?count=N", "the last entries received, as JSON, oldest first"),
    ];

    public void AddServices(IServiceCollection services) => services.TryAddSingleton<SdkDataStore>();

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapPost(Path, async (HttpRequest request, SdkDataStore store) =>
        {
            List<string> entries;
            try
            {
                using var document = await JsonDocument.ParseAsync(request.Body);
                // Thrown into the catch below so that a wrong kind of JSON and unreadable JSON get
                // the same 400.
                if (document.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
                // Elements that are not objects are skipped without an error: [{"name":"a"}, 3,
                // {}] keeps two. ToList runs the query and GetRawText makes strings while the
                // document is still open; a lazy query would read it after its disposal.
                entries = document.RootElement.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).Select(e => e.GetRawText()).ToList();
            }
            catch (JsonException)
            {
                return Results.Json(new { status = "error", message = "the body is not a JSON array of entries" }, statusCode: 400);
            }
            // The batch is stored as one transaction, so the count answered below is never a
            // partly stored one. An empty array is fine and keeps 0.
            store.AddEvents(Path, entries);
            return Results.Json(new { status = "ok", kept = entries.Count });
        });
        endpoints.MapGet(Path, (HttpRequest request, SdkDataStore store) =>
        {
            // Same rule as for the impressions: anything but plain digits means all entries.
            int? count = int.TryParse(request.Query["count"], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
            return Results.Json(store.Events(count).Select(r => new { r.Id, r.Time, entry = JsonDocument.Parse(r.Body).RootElement }));
        });
    }
}

/// <summary>The connectivity probe: a tiny answer that says the network works.</summary>
public sealed class ProbeModule : IDevServerModule
{
    public const string Path = "/generate_204";

    public string Title => "Connectivity probe";

    public IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; } =
    [
        ("GET " + Path, "204 with no body: the game is online (point the probe setting here)"),
    ];

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet(Path, () => Results.NoContent());
        // MapGet answers GET alone, so a probe that sends HEAD needs this route.
        endpoints.MapMethods(Path, ["HEAD"], () => Results.NoContent());
    }
}
