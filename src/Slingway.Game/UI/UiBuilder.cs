/*
 * Builds UI objects in code. Rect and Stretched create a new object under a parent and return its
 * rectangle; Image and Label then add their graphic to the object of a rectangle passed in, so a
 * caller chains the two steps. Canvas instead turns an existing object into a root for such a
 * tree. No state is kept between calls.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Game.UI;

/// <summary>Small helpers for screens built in code: rectangles, images and labels under a parent.</summary>
public static class UiBuilder
{
    public static RectTransform Rect(GameEngine engine, Transform? parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        // Both anchors share one point, so the size does not grow with the parent; (0.5, 0.5) ties
        // the rectangle to the parent's middle.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretched(GameEngine engine, Transform? parent, string name)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool raycast = false, ImageType type = ImageType.Simple)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(RectTransform rect, string value, int size, Color color, FontStyle style = FontStyle.Normal,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.FontStyle = style;
        text.Color = color;
        text.Alignment = alignment;
        // A line wider than the rectangle runs on past its edge instead of wrapping.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A root canvas over the window that scales between width and height, so portrait and landscape both fit.</summary>
    public static Canvas Canvas(GameObject go, int sortOrder)
    {
        // Added only when missing, so a rectangle the caller already set up is kept.
        if (go.GetComponent<RectTransform>() is null) go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }
}
