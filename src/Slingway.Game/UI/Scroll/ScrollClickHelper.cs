using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;

namespace Slingway.Game.UI.Scroll;

/// <summary>
/// A click that did not turn into a drag: a press that moves more than <see cref="CancelDistance"/> pixels from
/// where it went down clicks nothing, even when it comes back. The next press arms it again.
/// </summary>
public sealed class ScrollClickHelper : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float CancelDistance = 50f;

    public UiEvent clickEvent { get; } = new();
    public bool touchDown;
    public Vector2 startTouchPos;
    public Vector2 mousePos;
    private bool canClick = true;
    private Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>() ?? AddComponent<Button>();
        button.OnClick.AddListener(OnClick);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        touchDown = true;
        canClick = true;
        startTouchPos = mousePos = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        touchDown = false;
        Track(eventData.Position);
    }

    protected override void Update()
    {
        if (touchDown) Track(Engine.Input.PointerPosition);
    }

    private void Track(Vector2 position)
    {
        mousePos = position;
        if (Vector2.Distance(position, startTouchPos) > CancelDistance) canClick = false;
    }

    private void OnClick()
    {
        if (canClick) clickEvent.Invoke();
        canClick = true;
    }
}
