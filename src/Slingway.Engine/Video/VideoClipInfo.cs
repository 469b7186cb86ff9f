namespace Slingway.Engine.Video;

/// <summary>What a clip's probe tells: its own picture size and its frame rate.</summary>
public readonly record struct VideoClipInfo(int Width, int Height, double FrameRate);
