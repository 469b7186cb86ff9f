/*
 * Answers a game's requests for cross-promotion ads and remembers what was shown and clicked. Map
 * ties the routes to their handlers; the two waterfalls and the event handler first pass the body
 * through ReadRecord, which yields keyed values or an error text sent back as a 400. Queue entries
 * point at this server's click route, which by default redirects to its store route, so an ad can
 * be followed to the end here. Events and clicks go into one shared AdServerLog, whose single lock
 * guards two bounded lists.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Slingway.DevServer.Journal;

namespace Slingway.DevServer.AdServer;

/// <summary>
/// The cross-promotion ad server: the banner and square waterfalls, the display event, the click-tracking redirect
/// and a stand-in store page for the redirect to land on.
/// </summary>
public sealed class AdServerModule(DevServerOptions options) : IDevServerModule
{
    /// <summary>
    /// These paths serve both the route mapping and the endpoint list; ClickPath and StorePath are
    /// also built into addresses handed to clients, so a change here reaches all of them.
    /// </summary>
    public const string BannersPath = "/api/banners";
    public const string VideosPath = "/api/videos";
    public const string EventPath = "/api/event";
    public const string ClickPath = "/click";
    public const string StorePath = "/store/details";

    public string Title => "Cross-promotion ad server";

    public IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; } =
    [
        ("POST " + BannersPath, "banner waterfall: JSON {\"tracking_idfa\",\"tracking_idfv\",\"app_id\"} → {\"app\",\"campaign\",\"type\":\"banner\",\"queue\":[{app,title,type,targetURL,bannerURL:{small,big}}]}; the querying app is never in its own queue"),
        ("POST " + VideosPath, "embedded-square waterfall: the same body → \"type\":\"default\" and a queue of {app,title,type,targetURL,videoURL}"),
        ("POST " + EventPath, "display event: the three keys above then event_type (\"display\"), placement_name (\"banner\" or \"default\"), promoted_app_name, promoted_app_id, promoted_app_type, url, asset → 200; a missing key → 400 naming it"),
        ("GET " + ClickPath + "/{app}?to=URL", "click tracking: records the click and answers 302 to URL (absolute http, https or market), by default to this server's store page for the app"),
        ("GET " + StorePath + "?id=APP", "stand-in store page of a promoted game"),
    ];

    /// <summary>
    /// A singleton, because the log lives in instance memory and separate requests must add to the
    /// same lists.
    /// </summary>
    public void AddServices(IServiceCollection services) => services.AddSingleton<AdServerLog>();

    public void Map(IEndpointRouteBuilder endpoints)
    {
        // The cast selects the overload that executes the returned IResult. A bare lambda taking
        // HttpContext would bind as a RequestDelegate, and its result would be dropped without
        // being written.
        endpoints.MapPost(BannersPath, (Func<HttpContext, Task<IResult>>)(context => Waterfall(context, banner: true)));
        endpoints.MapPost(VideosPath, (Func<HttpContext, Task<IResult>>)(context => Waterfall(context, banner: false)));
        endpoints.MapPost(EventPath, Event);
        endpoints.MapGet(ClickPath + "/{app}", Click);
        endpoints.MapGet(StorePath, Store);
    }

    private async Task<IResult> Waterfall(HttpContext context, bool banner)
    {
        var (values, error) = await ReadRecord(context, AdServerRequests.PayloadKeys);
        if (values is null)
            return Results.Text("dev server: " + error, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        string app = values["app_id"]!;
        string server = Base(context.Request);
        // The asking game is left out whatever the case of its id, and the others keep their
        // catalogue order.
        var games = PromotedGames.All.Where(g => !g.App.Equals(app, StringComparison.OrdinalIgnoreCase)).ToList();
        // Reached when the asking game is the only one in the catalogue; the answer is then a 204
        // with no body.
        if (games.Count == 0)
            return Results.NoContent();
        // The cast to object gives both arms a common type, so one list can hold either kind of
        // element.
        var queue = games.Select(g => banner
            ? (object)new BannerElement(g.App, g.Title, g.Type, ClickUrl(server, g),
                new BannerCreatives(server + PromotedGames.SmallBanner(g), server + PromotedGames.BigBanner(g)))
            : new VideoElement(g.App, g.Title, g.Type, ClickUrl(server, g), server + PromotedGames.SquareClip(g, options.LargeClips)))
            .ToList();
        // Squares are named "default" here, the same word Event accepts as their placement_name.
        var answer = new WaterfallAnswer(app, PromotedGames.Campaign, banner ? "banner" : "default", queue);
        return Results.Json(answer, AdServerRequests.AnswerOptions, "application/json; charset=utf-8");
    }

    private static async Task<IResult> Event(HttpContext context, AdServerLog log, TimeProvider clock)
    {
        var (values, error) = await ReadRecord(context, AdServerRequests.EventKeys);
        if (values is null)
            return Results.Text("dev server: " + error, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        // The comparison is exact, so "Display" or a null value is refused, and nothing is logged
        // for a refused event.
        if (values["event_type"] != "display")
            return Results.Text("dev server: event_type must be \"display\"", "text/plain; charset=utf-8", statusCode: 400);
        if (values["placement_name"] is not ("banner" or "default"))
            return Results.Text("dev server: placement_name must be \"banner\" or \"default\"", "text/plain; charset=utf-8", statusCode: 400);
        // The log supplies the id and calls this lambda under its lock, so the time is read in id
        // order as well. Values passed without the null-forgiving operator may be null and are
        // stored that way.
        var recorded = log.AddEvent(id => new DisplayEvent(id, clock.GetUtcNow(), values["tracking_idfa"], values["tracking_idfv"],
            values["app_id"]!, values["event_type"]!, values["placement_name"]!, values["promoted_app_name"],
            values["promoted_app_id"], values["promoted_app_type"], values["url"], values["asset"]));
        return Results.Json(new { received = recorded.Id });
    }

    private static IResult Click(HttpContext context, string app, AdServerLog log)
    {
        // An absent parameter becomes an empty string here, so it is handled like an empty one:
        // app "demo" goes to this server's /store/details?id=demo.
        string to = context.Request.Query["to"].ToString();
        if (to.Length == 0)
            to = Base(context.Request) + QueryHelpers.AddQueryString(StorePath, "id", app);
        if (!Uri.TryCreate(to, UriKind.Absolute, out var target) || target.Scheme is not ("http" or "https" or "market"))
            return Results.Text("dev server: to must be an absolute http, https or market address", "text/plain; charset=utf-8",
                statusCode: StatusCodes.Status400BadRequest);
        // Only an accepted target is logged, in the same escaped form that is sent in the Location
        // header.
        log.AddClick(app, target.AbsoluteUri);
        // 302 is what the click target reads; it follows no redirect itself.
        context.Response.Headers.Location = target.AbsoluteUri;
        return Results.StatusCode(StatusCodes.Status302Found);
    }

    private static IResult Store(HttpContext context)
    {
        string id = context.Request.Query["id"].ToString();
        var game = PromotedGames.All.FirstOrDefault(g => g.App.Equals(id, StringComparison.OrdinalIgnoreCase));
        if (game is null)
            return Results.Text("dev server: no promoted game " + id, "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
        // The title and app name are HTML-encoded so that characters such as & or < show as text
        // and do not break the markup.
        string html = $"""
            <!DOCTYPE html><html><head><meta charset="utf-8"><title>{WebUtility.HtmlEncode(game.Title)}</title></head>
            <body><h1>{WebUtility.HtmlEncode(game.Title)}</h1><p>{WebUtility.HtmlEncode(game.App)}: the dev server's stand-in store page.</p>
            <img src="{PromotedGames.BigBanner(game)}" alt=""></body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8");
    }

    /// <summary>
    /// Callers test Values for null to detect failure, and then send Error to the client.
    /// </summary>
    private static async Task<(Dictionary<string, string?>? Values, string? Error)> ReadRecord(HttpContext context,
        IReadOnlyList<string> keys)
    {
        var request = context.Request;
        // Parameters after the semicolon are ignored, so "application/json; charset=utf-8" is
        // accepted; a missing content type is refused before the body is read.
        if (request.ContentType is not { } type || !type.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, "the body must be sent as application/json, not " + (request.ContentType ?? "without a type"));
        string body = await RequestJournal.ReadBodyAsync(request, context.RequestAborted);
        var values = AdServerRequests.Read(body, keys, out string? error);
        return (values, error);
    }

    /// <summary>
    /// Escaping keeps the app id within one path segment, as the click route expects: "a b" becomes
    /// /click/a%20b.
    /// </summary>
    private static string ClickUrl(string server, PromotedGame game) => server + ClickPath + "/" + Uri.EscapeDataString(game.App);

    /// <summary>The address the client reached this server at, so creative addresses work from its side.</summary>
    public static string Base(HttpRequest request) => request.Scheme + "://" + request.Host.Value + request.PathBase;
}

/// <summary>Display events and clicks received, in memory, newest last.</summary>
public sealed class AdServerLog
{
    /// <summary>
    /// The limit applies to events and clicks separately, so each list holds up to 1000 entries.
    /// </summary>
    private const int Capacity = 1000;
    /// <summary>
    /// Guards both lists and nextId; every access to them takes it.
    /// </summary>
    private readonly object gate = new();
    private readonly List<DisplayEvent> events = [];
    private readonly List<(string App, string Target)> clicks = [];
    private long nextId;

    /// <summary>
    /// The id is incremented before use, so the first event gets 1. Because make runs inside the
    /// lock, list order matches id order, and make should stay short since it holds up other
    /// callers.
    /// </summary>
    public DisplayEvent AddEvent(Func<long, DisplayEvent> make)
    {
        lock (gate)
        {
            var e = make(++nextId);
            events.Add(e);
            // Each call adds one entry, so removing one is enough: the 1001st event pushes out the
            // oldest.
            if (events.Count > Capacity)
                events.RemoveAt(0);
            return e;
        }
    }

    public void AddClick(string app, string target)
    {
        lock (gate)
        {
            clicks.Add((app, target));
            if (clicks.Count > Capacity)
                clicks.RemoveAt(0);
        }
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while requests go on adding
    /// events.
    /// </summary>
    public IReadOnlyList<DisplayEvent> Events
    {
        get
        {
            lock (gate)
                return events.ToList();
        }
    }

    public IReadOnlyList<(string App, string Target)> Clicks
    {
        get
        {
            lock (gate)
                return clicks.ToList();
        }
    }

    /// <summary>
    /// Both lists empty under one lock, but nextId keeps counting, so an id is not given out again
    /// after a clear.
    /// </summary>
    public void Clear()
    {
        lock (gate)
        {
            events.Clear();
            clicks.Clear();
        }
    }

    /// <summary>
    /// Works on the list it is given and takes no lock, so pass it a copy such as Events returns.
    /// It uses the serializer's default options, not AnswerOptions.
    /// </summary>
    public static string ToJson(IReadOnlyList<DisplayEvent> events) => JsonSerializer.Serialize(events);
}
