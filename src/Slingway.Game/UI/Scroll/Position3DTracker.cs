using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.UI.Scroll;

/// <summary>Keeps a UI element over a 3D object: every frame its anchored position is where the gameplay camera sees the object.</summary>
/// <remarks>The element's parent is taken to fill its canvas, origin at the centre; canvas y points up, screen y down.</remarks>
public sealed class Position3DTracker : Component
{
    public Transform? Target3D;

    private RectTransform? rect;

    protected override void LateUpdate()
    {
        if (Target3D is null || Target3D.GameObject.IsDestroyed) return;
        var camera = GamePlayCamera.Instance;
        if (camera is null) return;
        rect ??= GetComponent<RectTransform>();
        if (rect is null) return;
        var screen = camera.Camera.WorldToScreenPoint(Target3D.Position);
        var canvasPoint = camera.TransformScreenPos(screen.X, screen.Y);
        // The camera's screen points run down from the top; the canvas runs up from the centre.
        rect.AnchoredPosition = new Vector2(canvasPoint.X, -canvasPoint.Y);
    }
}
