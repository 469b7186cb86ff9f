using System.Globalization;

namespace Slingway.DevServer.Faults;

public enum FaultKind
{
    /// <summary>"500": an internal server error with a short text body.</summary>
    ServerError,

    /// <summary>"400": a bad-request answer with a short text body.</summary>
    BadRequest,

    /// <summary>"204": no content.</summary>
    NoContent,

    /// <summary>"stall": nothing at all for <c>ms</c> milliseconds, then the normal answer.</summary>
    Stall,

    /// <summary>"short": the full Content-Length, then only <c>bytes</c> of the body and the connection dropped.</summary>
    ShortBody,

    /// <summary>"slow": the normal answer trickled at <c>rate</c> bytes a second.</summary>
    SlowBody,

    /// <summary>"wrong-type": the normal body under another Content-Type (<c>type</c>).</summary>
    WrongContentType,

    /// <summary>"redirect": <c>hops</c> redirects before the normal answer (302 for GET and HEAD, 307 otherwise).</summary>
    RedirectChain,

    /// <summary>"not-json": status 200 and "application/json" over a body that is not JSON.</summary>
    NotJson,
}

/// <summary>One misbehaviour and its settings.</summary>
public sealed record Fault(FaultKind Kind, int StallMs = Fault.DefaultStallMs, long? Bytes = null,
    int Rate = Fault.DefaultRate, string Type = Fault.DefaultWrongType, int Hops = Fault.DefaultHops)
{
    public const int DefaultStallMs = 60_000, MaxStallMs = 300_000;
    public const int DefaultRate = 16 * 1024;
    public const string DefaultWrongType = "text/html; charset=utf-8";
    public const int DefaultHops = 3, MaxHops = 50;

    /// <summary>The query keys a fault reads; a redirect hop drops them from the address it forwards.</summary>
    public static readonly string[] QueryKeys = ["fault", "ms", "bytes", "rate", "type", "hops"];

    private static readonly Dictionary<string, FaultKind> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["500"] = FaultKind.ServerError,
        ["400"] = FaultKind.BadRequest,
        ["204"] = FaultKind.NoContent,
        ["stall"] = FaultKind.Stall,
        ["short"] = FaultKind.ShortBody,
        ["slow"] = FaultKind.SlowBody,
        ["wrong-type"] = FaultKind.WrongContentType,
        ["redirect"] = FaultKind.RedirectChain,
        ["not-json"] = FaultKind.NotJson,
    };

    public static IEnumerable<string> KindNames => Names.Keys;

    public string Name => Names.First(p => p.Value == Kind).Key;

    /// <summary>Reads a fault from query values; null with the reason when a value is unusable.</summary>
    public static Fault? Parse(IQueryCollection query, out string? error)
    {
        error = null;
        string name = query["fault"].ToString();
        if (!Names.TryGetValue(name, out var kind))
        {
            error = $"unknown fault '{name}'; one of: {string.Join(", ", Names.Keys)}";
            return null;
        }
        int ms = DefaultStallMs, rate = DefaultRate, hops = DefaultHops;
        long? bytes = null;
        if (!TryInt(query, "ms", 0, MaxStallMs, ref ms, ref error) || !TryInt(query, "rate", 1, int.MaxValue, ref rate, ref error)
            || !TryInt(query, "hops", 1, MaxHops, ref hops, ref error))
            return null;
        if (query.TryGetValue("bytes", out var b))
        {
            if (!long.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out long value))
            {
                error = "bytes must be a whole number of at least 0";
                return null;
            }
            bytes = value;
        }
        string type = query.TryGetValue("type", out var t) && !string.IsNullOrWhiteSpace(t) ? t.ToString() : DefaultWrongType;
        return new Fault(kind, ms, bytes, rate, type, hops);
    }

    private static bool TryInt(IQueryCollection query, string key, int min, int max, ref int value, ref string? error)
    {
        if (!query.TryGetValue(key, out var text))
            return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) && parsed >= min && parsed <= max)
        {
            value = parsed;
            return true;
        }
        error = $"{key} must be a whole number from {min} to {max}";
        return false;
    }
}
