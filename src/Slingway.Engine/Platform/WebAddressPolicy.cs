namespace Slingway.Engine.Platform;

/// <summary>Which addresses may be handed to a browser: absolute http and https addresses with a host.</summary>
public static class WebAddressPolicy
{
    public const int MaxLength = 8192;

    /// <summary>Checks <paramref name="url"/>; on success <paramref name="address"/> is its normalised, escaped form.</summary>
    public static bool TryAccept(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return false; }
        if (url.Length > MaxLength) { reason = $"the address is longer than {MaxLength} characters"; return false; }
        foreach (var ch in url)
            if (char.IsControl(ch)) { reason = "the address contains control characters"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { reason = "the address is not an absolute URL"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not '{uri.Scheme}:'";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return false; }
        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>A short form for log lines: long addresses are cut.</summary>
    public static string ForLog(string? url) =>
        url == null ? "(null)" : url.Length <= 200 ? url : url[..200] + "…";
}
