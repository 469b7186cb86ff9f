using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.UI;

/// <summary>
/// Switches a popup canvas off while none of its elements is visible, so an empty popup layer neither draws nor
/// takes touches. It counts the elements shown: on at the first show, off when the last hide ends.
/// </summary>
/// <remarks>
/// A hide that a show cut short raises no hide end; the element is counted once however many of its shows start
/// before it is hidden again, so such a hide never leaves the count above zero with nothing on screen.
/// </remarks>
public sealed class PopupCanvasController : Component
{
    public bool dontDisableCamera;
    public bool searchAllUiAnims;

    private readonly List<UiAnimation> animations = new();
    private readonly HashSet<UiAnimation> visible = new(ReferenceEqualityComparer.Instance);
    private readonly List<(UiAnimation Animation, Action Shown, Action Hidden)> listeners = new();
    private Canvas? canvas;
    private Camera? canvasCamera;
    private CanvasScaler? scaler;
    private GraphicRaycaster? raycaster;
    private bool collected;

    /// <summary>How many of the canvas's elements are visible (or being shown).</summary>
    public int ActiveCount => visible.Count;

    public Canvas? Canvas => canvas;

    protected override void Awake() => Collect();

    /// <summary>Takes the canvas and the elements below it; run at creation, or again once content is built below.</summary>
    public void Collect()
    {
        StopListening();
        canvas = GetComponent<Canvas>();
        canvasCamera = GetComponentInChildren<Camera>(includeInactive: true);
        scaler = GetComponent<CanvasScaler>();
        raycaster = GetComponent<GraphicRaycaster>();
        animations.Clear();
        GameObject.GetComponentsInChildren(animations, includeInactive: true);
        foreach (var animation in animations)
        {
            if (!animation.UseGameStateToShowHide && !searchAllUiAnims) continue;
            var a = animation;
            Action shown = () => Shown(a);
            Action hidden = () => Hidden(a);
            a.OnShow.AddListener(shown);
            a.OnHideEnd.AddListener(hidden);
            listeners.Add((a, shown, hidden));
        }
        collected = true;
        visible.Clear();
        Switch(false);
    }

    private void Shown(UiAnimation animation)
    {
        if (visible.Count == 0) Switch(true);
        visible.Add(animation);
    }

    private void Hidden(UiAnimation animation)
    {
        visible.Remove(animation);
        if (visible.Count == 0) Switch(false);
    }

    private void Switch(bool on)
    {
        if (canvas is not null) canvas.Enabled = on;
        if (scaler is not null) scaler.Enabled = on;
        if (raycaster is not null) raycaster.Enabled = on;
        if (canvasCamera is not null && !dontDisableCamera) canvasCamera.Enabled = on;
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!collected) return;
        foreach (var (a, shown, hidden) in listeners)
        {
            a.OnShow.RemoveListener(shown);
            a.OnHideEnd.RemoveListener(hidden);
        }
        listeners.Clear();
    }
}
