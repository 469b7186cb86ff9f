using System.Numerics;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.UI.Layout;

/// <summary>Arranges the active children of its object in a row or a column, with padding, spacing and alignment.</summary>
/// <remarks>
/// The UI system runs it during layout, before the children lay out, so they see their new place the same frame.
/// Children are anchored at the group's top-left; with <see cref="ChildControlWidth"/>/<see cref="ChildControlHeight"/>
/// the group also sets their size (preferred size, plus a share of the room left when
/// <see cref="ChildForceExpandWidth"/>/<see cref="ChildForceExpandHeight"/> or their flexible size asks for it).
/// Values are written only when they change.
/// </remarks>
public abstract class LayoutGroup : Component
{
    public RectPadding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row (children left to right), 1 for a column (top to bottom).</summary>
    protected abstract int Axis { get; }

    private RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>What the children need: along the axis their sum plus spacing, across it the largest; padding added.</summary>
    public LayoutSizes.Sizes Measure()
    {
        int axis = Axis;
        var t = Transform;
        Vector2 min = Vector2.Zero, preferred = Vector2.Zero, flexible = Vector2.Zero;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!LayoutSizes.TakesPart(t.GetChild(i), out var child)) continue;
            var s = LayoutSizes.Of(child);
            var childMin = Controlled(0) ? s.Min.X : s.Preferred.X;
            var childMinY = Controlled(1) ? s.Min.Y : s.Preferred.Y;
            if (axis == 0)
            {
                min.X += childMin; preferred.X += s.Preferred.X; flexible.X += s.Flexible.X;
                min.Y = MathF.Max(min.Y, childMinY); preferred.Y = MathF.Max(preferred.Y, s.Preferred.Y); flexible.Y = MathF.Max(flexible.Y, s.Flexible.Y);
            }
            else
            {
                min.Y += childMinY; preferred.Y += s.Preferred.Y; flexible.Y += s.Flexible.Y;
                min.X = MathF.Max(min.X, childMin); preferred.X = MathF.Max(preferred.X, s.Preferred.X); flexible.X = MathF.Max(flexible.X, s.Flexible.X);
            }
            count++;
        }
        float gaps = Math.Max(0, count - 1) * Spacing;
        var pad = new Vector2(Padding.Horizontal, Padding.Vertical);
        var along = axis == 0 ? new Vector2(gaps, 0) : new Vector2(0, gaps);
        return new LayoutSizes.Sizes(min + pad + along, preferred + pad + along, flexible);
    }

    private bool Controlled(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>Places the children inside the group's rectangle.</summary>
    internal void Arrange()
    {
        var rect = Rect.Rect;
        int axis = Axis;
        var t = Transform;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);

        // Room left along the axis, shared by flexible (or force-expanded) children.
        var total = Measure();
        float innerAlong = axis == 0 ? inner.X : inner.Y;
        float preferredAlong = (axis == 0 ? total.Preferred.X - Padding.Horizontal : total.Preferred.Y - Padding.Vertical);
        float left = MathF.Max(0f, innerAlong - preferredAlong);
        float flexTotal = 0f;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!LayoutSizes.TakesPart(t.GetChild(i), out var child)) continue;
            var s = LayoutSizes.Of(child);
            float flex = axis == 0 ? s.Flexible.X : s.Flexible.Y;
            if (Expand(axis)) flex = MathF.Max(flex, 1f);
            flexTotal += flex;
            count++;
        }
        if (count == 0) return;

        // The whole block's start along the axis follows the alignment when nothing stretches to fill it.
        int column = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float alignAlong = axis == 0 ? column * 0.5f : row * 0.5f;
        float alignAcross = axis == 0 ? row * 0.5f : column * 0.5f;
        float cursor = flexTotal > 0f && Controlled(axis) ? 0f : left * alignAlong;

        int start = ReverseArrangement ? t.ChildCount - 1 : 0;
        int step = ReverseArrangement ? -1 : 1;
        for (int i = start; i >= 0 && i < t.ChildCount; i += step)
        {
            if (!LayoutSizes.TakesPart(t.GetChild(i), out var child)) continue;
            var s = LayoutSizes.Of(child);
            var size = child.Rect.Size;
            float flex = axis == 0 ? s.Flexible.X : s.Flexible.Y;
            if (Expand(axis)) flex = MathF.Max(flex, 1f);
            float alongSize = Controlled(axis) ? (axis == 0 ? s.Preferred.X : s.Preferred.Y) + (flexTotal > 0f ? left * flex / flexTotal : 0f) : (axis == 0 ? size.X : size.Y);
            float innerAcross = axis == 0 ? inner.Y : inner.X;
            float acrossPreferred = axis == 0 ? s.Preferred.Y : s.Preferred.X;
            float acrossSize = Controlled(1 - axis)
                ? (Expand(1 - axis) || (axis == 0 ? s.Flexible.Y : s.Flexible.X) > 0f ? innerAcross : MathF.Min(acrossPreferred, innerAcross))
                : (axis == 0 ? size.Y : size.X);
            float across = (innerAcross - acrossSize) * alignAcross;

            var childSize = axis == 0 ? new Vector2(alongSize, acrossSize) : new Vector2(acrossSize, alongSize);
            // Offsets from the group's top-left corner, y down.
            var offset = axis == 0 ? new Vector2(cursor, across) : new Vector2(across, cursor);
            Place(child, rect, new Vector2(Padding.Left, Padding.Top) + offset, childSize);
            cursor += alongSize + Spacing;
        }
    }

    private void Place(RectTransform child, UiRect parent, Vector2 topLeftOffset, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        if (ChildControlWidth || ChildControlHeight)
        {
            var d = child.SizeDelta;
            if (ChildControlWidth) d.X = size.X;
            if (ChildControlHeight) d.Y = size.Y;
            child.SizeDelta = d;
        }
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(topLeftOffset.X + pivot.X * size.X, -(topLeftOffset.Y + (1f - pivot.Y) * size.Y));
    }
}
