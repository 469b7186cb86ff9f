namespace Slingway.Engine.UI;

/// <summary>Clips its object and everything below to its rectangle, for drawing and for pointer hits.</summary>
/// <remarks>The clip is the rectangle's window-aligned bounding box, so a rotated mask clips to its bounds.</remarks>
public sealed class RectMask : Component
{
}
