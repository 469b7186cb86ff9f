namespace Slingway.Framework.Utility;

/// <summary>
/// The answer to a <see cref="WebRequest"/>: its HTTP status <see cref="code"/>, body and reason phrase, or, when
/// the body broke off, the status with <see cref="message"/> saying why. A request that got no answer has none.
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

    public IReadOnlyDictionary<string, string> Headers => headers;

    public override string ToString() => $"{code} {message}";
}
