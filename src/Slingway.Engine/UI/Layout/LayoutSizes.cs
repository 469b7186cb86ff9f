using System.Numerics;

namespace Slingway.Engine.UI.Layout;

/// <summary>What layout asks of an object: its minimum, preferred and flexible sizes.</summary>
/// <remarks>
/// An object's sizes come from its <see cref="LayoutElement"/> where set, else from a layout group on it (what its
/// children need), else from a label's text, else its current rectangle (preferred) and nothing (minimum).
/// </remarks>
public static class LayoutSizes
{
    public readonly record struct Sizes(Vector2 Min, Vector2 Preferred, Vector2 Flexible);

    public static Sizes Of(RectTransform rt)
    {
        var go = rt.GameObject;
        Vector2 min = Vector2.Zero, preferred = rt.Rect.Size, flexible = Vector2.Zero;
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            var s = group.Measure();
            min = s.Min;
            preferred = s.Preferred;
            flexible = s.Flexible;
        }
        else if (go.GetComponent<Text>() is { Enabled: true } text)
        {
            preferred = new Vector2(text.PreferredWidth, text.PreferredHeight);
        }
        else if (go.GetComponent<Image>() is { Enabled: true, Sprite: { } sprite } image && image.Type is ImageType.Simple or ImageType.Filled && rt.SizeDelta == Vector2.Zero)
        {
            preferred = sprite.Size;
        }

        if (go.GetComponent<LayoutElement>() is { Enabled: true } element)
        {
            if (element.MinWidth >= 0) min.X = element.MinWidth;
            if (element.MinHeight >= 0) min.Y = element.MinHeight;
            if (element.PreferredWidth >= 0) preferred.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0) preferred.Y = element.PreferredHeight;
            if (element.FlexibleWidth >= 0) flexible.X = element.FlexibleWidth;
            if (element.FlexibleHeight >= 0) flexible.Y = element.FlexibleHeight;
        }
        return new Sizes(min, Vector2.Max(min, preferred), flexible);
    }

    /// <summary>True for an active child with a rectangle that takes part in its parent's layout.</summary>
    public static bool TakesPart(Transform child, out RectTransform rt)
    {
        rt = null!;
        if (!child.GameObject.ActiveSelf) return false;
        var r = child.GameObject.GetComponent<RectTransform>();
        if (r is null) return false;
        if (child.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) return false;
        rt = r;
        return true;
    }
}
