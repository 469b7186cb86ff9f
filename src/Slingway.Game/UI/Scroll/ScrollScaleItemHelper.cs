using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Layout;

namespace Slingway.Game.UI.Scroll;

/// <summary>Scales an item by its distance from the scroll view; with <see cref="useRectValue"/> it sizes the rectangle
/// (and its layout element) instead of scaling.</summary>
public sealed class ScrollScaleItemHelper : ScrollItemEffect
{
    public Vector3 startValue = Vector3.One;
    public Vector3 endValue = Vector3.One;
    public float distanceToEndValue = 1f;
    public bool useRectValue;

    public Vector3 targetValue { get; private set; }

    protected override void LateUpdate()
    {
        if (scrollRect is null) return;
        targetValue = Vector3.Lerp(startValue, endValue, Closeness(distanceToEndValue));
        if (!useRectValue)
        {
            Transform.LocalScale = targetValue;
            return;
        }
        var size = new Vector2(targetValue.X, targetValue.Y);
        if (GetComponent<RectTransform>() is { } rect) rect.SizeDelta = size;
        if (GetComponent<LayoutElement>() is { } layout)
        {
            layout.MinWidth = layout.PreferredWidth = size.X;
            layout.MinHeight = layout.PreferredHeight = size.Y;
        }
    }
}
