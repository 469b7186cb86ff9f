/*
 * Turns batches of analytics entries into JSON, for a local file or a server. The recorder's
 * writer thread calls Write with one batch at a time, so both outputs reuse their buffers without
 * locks and may block on I/O. The HTTP output posts a batch as an array and, on a refusal or
 * connection failure, passes that same batch to its optional fallback. Both outputs share one
 * entry serializer, so an entry has the same fields in either place.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk.Analytics;

/// <summary>Writes entries into a JSON-lines file (one object a line), appending across launches.</summary>
public sealed class JsonLinesAnalyticsOutput : IAnalyticsOutput
{
    public const string DefaultFileName = "analytics-events.jsonl";

    private readonly FileStream stream;
    private readonly Utf8JsonWriter json;

    public JsonLinesAnalyticsOutput(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // GetFullPath gives a bare file name a directory too; without it GetDirectoryName would
        // return an empty string, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        FilePath = path;
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        json = new Utf8JsonWriter(stream);
    }

    public string FilePath { get; }

    public void Write(ReadOnlySpan<AnalyticsEntry> batch)
    {
        foreach (ref readonly var entry in batch)
        {
            AnalyticsJson.Write(json, entry);
            // Flush moves the object into the stream ahead of the newline byte, and Reset lets the
            // same writer begin another root value, which it would otherwise refuse.
            json.Flush();
            json.Reset();
            stream.WriteByte((byte)'\n');
        }
        stream.Flush();
    }

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}

/// <summary>
/// Posts entries to a server as one JSON array per batch (<see cref="Path"/>). A batch the server does not take is
/// written to the fallback instead, so nothing is lost when the server is away.
/// </summary>
public sealed class HttpAnalyticsOutput : IAnalyticsOutput
{
    public const string Path = "analytics/events";

    private readonly HttpClient client;
    private readonly Uri address;
    private readonly IAnalyticsOutput? fallback;
    private readonly MemoryStream body = new();

    public HttpAnalyticsOutput(Uri serverBase, IAnalyticsOutput? fallback = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(serverBase);
        address = new Uri(new Uri(serverBase.AbsoluteUri.TrimEnd('/') + "/"), Path);
        this.fallback = fallback;
        client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    public void Write(ReadOnlySpan<AnalyticsEntry> batch)
    {
        body.SetLength(0);
        // Disposing the writer flushes it, so the body is complete before its length is read
        // below.
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartArray();
            foreach (ref readonly var entry in batch) AnalyticsJson.Write(json, entry);
            json.WriteEndArray();
        }
        try
        {
            // GetBuffer avoids a copy, but the array can be longer than the body and still hold
            // bytes of an earlier, larger batch, hence the explicit length.
            using var content = new ByteArrayContent(body.GetBuffer(), 0, (int)body.Length);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var answer = client.PostAsync(address, content).GetAwaiter().GetResult();
            if (answer.IsSuccessStatusCode) return;
            Log.WarningFormat("Analytics: the server answered {0}; {1} entries go to the file instead.", (int)answer.StatusCode, batch.Length);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports its timeout as TaskCanceledException, so a slow server also ends
            // up at the fallback.
            Log.WarningFormat("Analytics: the server could not be reached ({0}); {1} entries go to the file instead.", e.Message, batch.Length);
        }
        fallback?.Write(batch);
    }

    public void Dispose()
    {
        client.Dispose();
        // This output owns the fallback passed to it and closes it too.
        fallback?.Dispose();
    }
}

/// <summary>
/// A granted consent becomes {"time":...,"kind":"consent","name":"consent","value":"True"}; null
/// value or parameters leave their field out.
/// </summary>
internal static class AnalyticsJson
{
    public static void Write(Utf8JsonWriter json, in AnalyticsEntry entry)
    {
        json.WriteStartObject();
        json.WriteNumber("time", entry.UnixMilliseconds);
        json.WriteString("kind", entry.Kind switch
        {
            AnalyticsEntryKind.Property => "property",
            AnalyticsEntryKind.Consent => "consent",
            _ => "event",
        });
        json.WriteString("name", entry.Name);
        if (entry.Value is not null) json.WriteString("value", entry.Value);
        if (entry.Parameters is { } parameters)
        {
            json.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                // The service's bundle takes these kinds; anything else is left out.
                switch (value)
                {
                    case string s: json.WriteString(key, s); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    case int i: json.WriteNumber(key, i); break;
                    case long l: json.WriteNumber(key, l); break;
                    // JSON has no NaN or infinity and the writer throws on them, so such a
                    // parameter is skipped and the rest of the entry survives.
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }
}
