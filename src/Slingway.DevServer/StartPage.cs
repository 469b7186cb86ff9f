/*
 * Builds the start page as one HTML string: the latest requests from the journal, then the
 * sections some modules draw themselves, then a table of endpoints for each module. It only reads,
 * and does so afresh on each call, so reloading the page shows the current state.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Slingway.DevServer.Journal;
using Slingway.DevServer.SdkData;

namespace Slingway.DevServer;

/// <summary>The page at "/": the last requests received and every endpoint of every module.</summary>
public static class StartPage
{
    public const int Shown = 50;

    /// <summary>
    /// Without services the modules' own sections are left out, since they fetch their data from
    /// there; the rest is the same.
    /// </summary>
    public static string Render(RequestJournal journal, IReadOnlyList<IDevServerModule> modules, IServiceProvider? services = null)
    {
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html><html><head><meta charset="utf-8"><title>Slingway dev server</title>
            <style>body{font-family:sans-serif;margin:1.5em}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:2px 6px;font-size:13px;vertical-align:top}
            code,pre{font-size:12px}pre{margin:0;max-width:60em;white-space:pre-wrap;word-break:break-all}</style></head><body>
            <h1>Slingway dev server</h1>
            """);
        // A list of its own, so requests arriving during rendering do not disturb the loop.
        var last = journal.Last(Shown);
        html.Append("<h2>Last requests</h2>");
        if (last.Count == 0)
            html.Append("<p>No request received yet.</p>");
        else
        {
            html.Append("<table><tr><th>#</th><th>time (UTC)</th><th>request</th><th>status</th><th>fault</th><th>body</th></tr>");
            // The journal gives the oldest first; the page shows the newest on top.
            foreach (var r in last.Reverse())
                html.Append(CultureInfo.InvariantCulture,
                    $"<tr><td>{r.Id}</td><td>{r.Time:HH:mm:ss.fff}</td><td><code>{E(r.Method)} {E(r.Path + r.Query)}</code></td>" +
                    $"<td>{r.Status}</td><td>{E(r.Fault ?? "")}</td><td><pre>{E(r.Body)}</pre></td></tr>");
            html.Append("</table>");
        }
        // Modules opt in by also implementing IStartPageSection; the others appear only in the
        // endpoint tables below.
        if (services is not null)
            foreach (var section in modules.OfType<IStartPageSection>())
                section.RenderSection(html, services);
        foreach (var module in modules)
        {
            html.Append("<h2>").Append(E(module.Title)).Append("</h2><table>");
            foreach (var (endpoint, description) in module.Endpoints)
                html.Append("<tr><td><code>").Append(E(endpoint)).Append("</code></td><td>").Append(E(description)).Append("</td></tr>");
            html.Append("</table>");
        }
        html.Append("</body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Methods, paths, queries and bodies come from clients, so a body like &lt;b&gt; must be shown
    /// as text and not act as markup.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);
}
