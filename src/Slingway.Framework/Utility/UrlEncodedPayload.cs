/*
 * Carries text that is already encoded; CreateFromDictionary does the escaping, and AttachToUri
 * picks GET or POST as the default method.
 */
using System.Text;

namespace Slingway.Framework.Utility;

/// <summary>Name-value pairs, URL-encoded: appended to the address (GET) or sent as a form body (POST).</summary>
public sealed class UrlEncodedPayload : IWebRequestPayload
{
    public UrlEncodedPayload(string encoded = "", bool attachToUri = true)
    {
        Payload = encoded ?? string.Empty;
        AttachToUri = attachToUri;
    }

    public string Payload { get; }

    public string ContentType => "application/x-www-form-urlencoded";

    public string DefaultMethod => AttachToUri ? "GET" : "POST";

    public bool AttachToUri { get; }

    public byte[]? BinaryData => null;

    public static UrlEncodedPayload CreateFromDictionary(IEnumerable<KeyValuePair<string, string?>>? values,
        bool attachToUri = true)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in values ?? [])
        {
            // Skipping nameless pairs before the separator avoids a stray "&".
            if (string.IsNullOrEmpty(name))
                continue;
            if (text.Length > 0)
                text.Append('&');
            // A space becomes %20, and a null value leaves an empty one: ("q", "a b") and ("x",
            // null) give "q=a%20b&x=".
            text.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? string.Empty));
        }
        return new UrlEncodedPayload(text.ToString(), attachToUri);
    }
}
