using Slingway.Engine.UI.Events;

namespace Slingway.Engine.UI;

/// <summary>A clickable control: raises <see cref="OnClick"/> when pressed and released over it, and tints its
/// graphic for the normal, highlighted (pointer over), pressed and disabled states.</summary>
/// <remarks>
/// A button that is not interactable (itself, or through a canvas group above it) still takes the press, so the
/// touch does not fall through to what lies behind it, but it does not click. A press that turns into a drag of a
/// parent (a scroll view) is released without a click. Tints fade over <see cref="ColorBlock.FadeDuration"/> of
/// unscaled time.
/// </remarks>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private bool targetResolved;
    private bool pressed;
    private bool hovered;
    private bool snap = true;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeElapsed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic to tint; the graphic on the button's object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetResolved) { targetGraphic = GameObject.GetComponent<Graphic>(); targetResolved = true; }
            return targetGraphic;
        }
        set { targetGraphic = value; targetResolved = true; snap = true; }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public UiEvent OnClick { get; } = new();

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>True while a pointer holds the button down.</summary>
    public bool IsPressed => pressed;

    protected override void OnEnable()
    {
        snap = true;
    }

    protected override void OnDisable()
    {
        pressed = false;
        hovered = false;
        if (targetGraphic is not null) targetGraphic.TintColor = Color.White;
    }

    protected override void Update()
    {
        var graphic = TargetGraphic;
        if (graphic is null) return;
        var colors = Colors;
        var state = !IsInteractable() ? colors.DisabledColor
            : pressed ? colors.PressedColor
            : hovered ? colors.HighlightedColor
            : colors.NormalColor;
        var target = new Color(state.R * colors.ColorMultiplier, state.G * colors.ColorMultiplier, state.B * colors.ColorMultiplier, state.A * colors.ColorMultiplier);
        if (snap || colors.FadeDuration <= 0f)
        {
            snap = false;
            fadeFrom = fadeTo = target;
            fadeElapsed = colors.FadeDuration;
            graphic.TintColor = target;
            return;
        }
        if (!Same(target, fadeTo))
        {
            fadeFrom = graphic.TintColor;
            fadeTo = target;
            fadeElapsed = 0f;
        }
        if (fadeElapsed >= colors.FadeDuration) { graphic.TintColor = fadeTo; return; }
        fadeElapsed += (float)Engine.Time.UnscaledDeltaTime;
        float t = Math.Clamp(fadeElapsed / colors.FadeDuration, 0f, 1f);
        graphic.TintColor = new Color(
            fadeFrom.R + (fadeTo.R - fadeFrom.R) * t, fadeFrom.G + (fadeTo.G - fadeFrom.G) * t,
            fadeFrom.B + (fadeTo.B - fadeFrom.B) * t, fadeFrom.A + (fadeTo.A - fadeFrom.A) * t);
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public void OnPointerDown(PointerEventData eventData) => pressed = true;

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    public void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public void OnPointerExit(PointerEventData eventData) => hovered = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
