namespace Slingway.Framework.CrossPromo;

/// <summary>Checks of addresses that come from the ad server before anything downloads, opens or clicks them.</summary>
public static class WebAddress
{
    public const int MaxLength = 8192;

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool IsHttp(string? url) => TryParseHttp(url, out _);

    public static bool TryParseHttp(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength || url.Any(char.IsControl))
            return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>An address as it may appear in a log line: query values hidden, long text cut.</summary>
    public static string ForLog(string? url)
    {
        if (url is null)
            return "(null)";
        if (IsHttp(url))
            return Utility.WebRequest.RedactForLog(url);
        string shown = new(url.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return url.Length > 120 ? shown + "…" : shown;
    }
}
