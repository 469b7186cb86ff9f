using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.UI;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.UI.Popups;

/// <summary>A hand over the car until the player touches the screen or pulls the slingshot; it keeps following the car
/// (hidden) until the object is disabled.</summary>
public sealed class HandTutorialHint : Component
{
    public RectTransform? content;
    public GameObject? hint;

    public bool shown { get; private set; }

    protected override void OnEnable()
    {
        shown = true;
        hint?.SetActive(true);
    }

    protected override void Start() => hint?.SetActive(shown);

    protected override void OnDisable() => shown = false;

    protected override void LateUpdate()
    {
        if (content is not null && GamePlayCamera.Instance is { } camera && PlayerBallLoader.Instance?.PlayerBall is { } car)
        {
            var p = camera.ScreenPos(car.Transform.Position);
            // Screen rows run down, the canvas up.
            content.AnchoredPosition = new System.Numerics.Vector2(p.X, -p.Y);
        }
        if (!shown) return;
        bool touched = Engine.Input.PointerDown || PlayerInputManager.Instance is { IsStretching: true };
        if (!touched) return;
        shown = false;
        hint?.SetActive(false);
    }
}
