using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Prototype;

/// <summary>A hand image that appears under the finger on touch down, follows it while held and hides on release.</summary>
public sealed class MouseHand : Component
{
    /// <summary>The image shown (a child or sibling, never this object: hiding it would stop this component).</summary>
    public GameObject? image;
    /// <summary>The interface camera that turns screen points into the image's space; without one, screen points are used as they are.</summary>
    public Camera? uiCamera;

    private float depth;

    protected override void Start()
    {
        if (image is null || ReferenceEquals(image, GameObject))
        {
            EngineLog.Warning($"MouseHand '{GameObject.Name}': needs an image object of its own; the hand stays off.");
            image = null;
            return;
        }
        depth = uiCamera is not null ? uiCamera.WorldToScreenPoint(image.Transform.Position).Z : image.Transform.Position.Z;
        image.SetActive(false);
    }

    protected override void Update()
    {
        if (image is null) return;
        var input = Engine.Input;
        if (input.PointerDown) image.SetActive(true);
        if (input.PointerDown || input.PointerHeld) Follow(image, input.PointerPosition);
        if (input.PointerUp) image.SetActive(false);
    }

    private void Follow(GameObject target, Vector2 screen)
    {
        target.Transform.Position = uiCamera is not null
            ? uiCamera.ScreenToWorldPoint(new Vector3(screen, depth))
            : new Vector3(screen, depth);
    }
}
