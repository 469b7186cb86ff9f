/*
 * Maps the /control endpoints, which arm, list and clear faults and show or forget what the server
 * has received. The handlers keep no state of their own: they work on the FaultPlan,
 * RequestJournal and AdServerLog singletons that the rest of the server uses. A fault armed here
 * is taken later by FaultMiddleware when a request to that path arrives. FaultMiddleware lets
 * paths under /control through untouched, so a fault can still be disarmed while others are armed.
 */
using System.Globalization;
using Slingway.DevServer.AdServer;
using Slingway.DevServer.Faults;
using Slingway.DevServer.Journal;

namespace Slingway.DevServer;

/// <summary>Tells the server to misbehave, and shows what it received.</summary>
public sealed class ControlModule : IDevServerModule
{
    public const string FaultPath = "/control/fault";
    public const string RequestsPath = "/control/requests";
    public const string EventsPath = "/control/events";

    public string Title => "Control (misbehaviour and what was received)";

    /// <summary>
    /// Fault names come from Fault.KindNames, but the defaults in the text are typed by hand:
    /// change them together with DefaultStallMs, DefaultRate, DefaultWrongType and DefaultHops in
    /// Fault.
    /// </summary>
    public IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; } =
    [
        ("any ?fault=KIND", "on any request but /control: " + string.Join(", ", Fault.KindNames) + "; with ms= (stall, default 60000), bytes= (short: bytes sent before the cut, default half), rate= (slow: bytes a second, default 16384), type= (wrong-type, default text/html), hops= (redirect, default 3)"),
        ("POST " + FaultPath + "?path=/api/banners&fault=KIND&times=1", "arms a fault for the next requests to a path (for clients that post to fixed addresses); same keys as above"),
        ("DELETE " + FaultPath, "disarms every fault; GET lists the armed ones"),
        ("GET " + RequestsPath + "?path=P&count=N", "the last requests received, as JSON, oldest first; DELETE forgets them"),
        ("GET " + EventsPath, "the display events and clicks received, as JSON; DELETE forgets them"),
    ];

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapPost(FaultPath, (HttpRequest request, FaultPlan plan) =>
        {
            string path = request.Query["path"].ToString();
            // A missing path reads as an empty string and is refused here as well.
            if (!path.StartsWith('/'))
                return Results.Text("dev server: path must be a path of this server, such as /api/banners", statusCode: 400);
            var fault = Fault.Parse(request.Query, out string? error);
            if (fault is null)
                return Results.Text("dev server: " + error, statusCode: 400);
            int times = 1;
            // Without times the fault is armed once. NumberStyles.None admits digits only, so
            // "+2", "-1", " 2" and an empty value get the 400, as does 0 through the range check.
            if (request.Query.TryGetValue("times", out var t) &&
                (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1))
                return Results.Text("dev server: times must be a whole number of at least 1", statusCode: 400);
            // Arming a path again replaces its earlier fault and count; they do not add up.
            plan.Arm(path, fault, times);
            // Echoes the key the plan really uses: "/api/banners/" comes back as "/api/banners".
            return Results.Json(new { path = FaultPlan.Normalize(path), fault = fault.Name, times });
        });
        endpoints.MapDelete(FaultPath, (FaultPlan plan) =>
        {
            plan.Clear();
            return Results.NoContent();
        });
        // Snapshot is a copy, so it can be enumerated while requests use up faults. The projection
        // is needed because the serializer skips the fields of a tuple by default.
        endpoints.MapGet(FaultPath, (FaultPlan plan) =>
            Results.Json(plan.Snapshot().Select(p => new { path = p.Key, fault = p.Value.Fault.Name, left = p.Value.Left })));
        endpoints.MapGet(RequestsPath, (HttpRequest request, RequestJournal journal) =>
        {
            // Unlike times above, an unusable count is not refused: it becomes null, the same as
            // no count.
            int? count = int.TryParse(request.Query["count"], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
            return Results.Json(journal.Last(count, request.Query["path"].ToString()));
        });
        endpoints.MapDelete(RequestsPath, (RequestJournal journal) =>
        {
            journal.Clear();
            return Results.NoContent();
        });
        endpoints.MapGet(EventsPath, (AdServerLog log) =>
            Results.Json(new { events = log.Events, clicks = log.Clicks.Select(c => new { app = c.App, target = c.Target }) }));
        endpoints.MapDelete(EventsPath, (AdServerLog log) =>
        {
            log.Clear();
            return Results.NoContent();
        });
    }
}
