using System.Collections;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>Once the first frame has been laid out, sets its rectangle to the authored values (by default: stretched
/// over the whole parent), for panels whose parent's size is known only after the first layout.</summary>
public sealed class CanvasScaleHelper : Component
{
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta;
    public Vector2 anchorMin;
    public Vector2 anchorMax = Vector2.One;

    protected override void Start() => StartRoutine(AfterFirstFrame());

    private IEnumerator AfterFirstFrame()
    {
        yield return null;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null) yield break;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
    }
}
