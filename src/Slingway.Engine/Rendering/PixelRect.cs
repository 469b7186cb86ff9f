namespace Slingway.Engine.Rendering;

/// <summary>A rectangle in pixels from the bottom-left corner of the screen or target texture.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);
