namespace Slingway.Engine.Video;

/// <summary>A clip that cannot be played; the message is the one line the player reports.</summary>
public sealed class VideoDecodeException(string message) : Exception(message);
