namespace Slingway.Framework.Utility;

/// <summary>
/// The outcome of a <see cref="WebRequest"/>. <see cref="code"/> is the HTTP status, or 0 when no HTTP answer came
/// (timeout, refused or dropped connection, an answer that is not HTTP); <see cref="message"/> then says why.
/// </summary>
public sealed class WebResponse
{
    public readonly string cachedText;
    public readonly string message;
    public readonly int code;
    public readonly bool success;

    private readonly IReadOnlyDictionary<string, string> headers;

    public WebResponse(int code, string text, string message, bool success,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        this.code = code;
        cachedText = text ?? string.Empty;
        this.message = message ?? string.Empty;
        this.success = success;
        this.headers = headers ?? new Dictionary<string, string>();
    }

    public string Text => cachedText;

    /// <summary>Whether an HTTP answer (of any status) was received.</summary>
    public bool IsHttpAnswer => code != 0;

    public IReadOnlyDictionary<string, string> Headers => headers;

    public override string ToString() => code == 0 ? message : $"{code} {message}";
}
