namespace Slingway.Engine.UI;

/// <summary>Optional switch for a canvas's pointer hits: while a canvas carries a disabled raycaster, its graphics
/// still draw but pointer events pass through them. A canvas without one receives pointer events.</summary>
public sealed class GraphicRaycaster : Component
{
}
