using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>Marks a canvas that components below it look up (world-position trackers, scroll helpers); any number.</summary>
public sealed class RootCanvas : Component
{
    private Canvas? canvas;

    public Canvas? Canvas => canvas ??= GameObject.GetComponent<Canvas>();

    /// <summary>The canvas of the nearest root canvas at or above <paramref name="component"/>'s object, or null.</summary>
    public static Canvas? Of(Component component) => component.GameObject.GetComponentInParent<RootCanvas>()?.Canvas;
}
