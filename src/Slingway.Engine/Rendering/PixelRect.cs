namespace Slingway.Engine.Rendering;

/// <summary>A rectangle in pixels from the top-left corner of the window or target texture, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);
