namespace Slingway.Framework.Utility;

/// <summary>What a <see cref="WebRequest"/> sends.</summary>
public interface IWebRequestPayload
{
    /// <summary>The payload as text (the body, or the query appended to the address).</summary>
    string Payload { get; }

    string ContentType { get; }

    string DefaultMethod { get; }

    /// <summary>Whether the payload is appended to the address instead of sent as the body.</summary>
    bool AttachToUri { get; }

    /// <summary>A binary body sent instead of <see cref="Payload"/>, when present.</summary>
    byte[]? BinaryData { get; }
}
