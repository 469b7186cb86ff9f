using System.Numerics;

namespace Slingway.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object: anchors in its parent's rectangle, a pivot, a position and a size.
/// </summary>
/// <remarks>
/// A component beside the object's <see cref="Transform"/>, which stays the one source of hierarchy, rotation and
/// scale: the rectangle writes only the transform's local x and y (its pivot's place in the parent's rectangle),
/// and only when they change, so rotating or scaling a UI object is done on its transform as for any object.
/// Canvas space has y up and its unit is the window pixel divided by the canvas scale; a root canvas places
/// itself so that world positions of UI objects are window pixels measured from the bottom-left corner
/// (<see cref="UiSystem.WorldToWindow"/> turns them into top-left window pixels).
/// Writing the transform's local position directly moves the rectangle too: the anchored position follows it
/// at the next layout.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    private bool dirty = true;
    private UiRect rect;
    private UiRect parentRectSeen;
    private int parentVersionSeen = -1;
    private RectTransform? parentSeen;
    private Vector2 lastWrittenLocal;
    private bool hasWritten;
    private bool isCanvasRoot;
    internal int Version;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; dirty = true; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; dirty = true; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; dirty = true; } } }

    /// <summary>Position of the pivot relative to the anchors' reference point (the anchors' box at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set { SyncFromTransform(); if (anchoredPosition != value) { anchoredPosition = value; dirty = true; } }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var p = Transform.LocalPosition;
            if (p.Z != value.Z) Transform.LocalPosition = p with { Z = value.Z };
        }
    }

    /// <summary>Size beyond the distance between the anchors; the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; dirty = true; } } }

    /// <summary>Offset of the rectangle's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (AnchoredPosition - sizeDelta * pivot);
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the rectangle's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (AnchoredPosition + sizeDelta * (Vector2.One - pivot));
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>The rectangle in its own local space: its corner relative to the pivot, and its size.</summary>
    public UiRect Rect { get { Refresh(); return rect; } }

    /// <summary>The parent's rectangle, or null for a root (a canvas, or an object whose parent has none).</summary>
    public RectTransform? Parent
    {
        get
        {
            var p = Transform.Parent;
            return p is null ? null : p.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) to <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space (window pixels from the bottom-left): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The element's bounding box in window pixels (top-left origin) for a window <paramref name="windowHeight"/> pixels high.</summary>
    public UiRect GetWindowRect(float windowHeight)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            float y = windowHeight - p.Y;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Maps a point in window pixels (top-left origin) into this rectangle's local space; false when the transform cannot be inverted.</summary>
    public bool WindowToLocal(Vector2 windowPoint, float windowHeight, out Vector2 local)
    {
        var world = new Vector3(windowPoint.X, windowHeight - windowPoint.Y, 0f);
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse)) { local = default; return false; }
        var p = Vector3.Transform(world, inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the window point lies inside the rectangle.</summary>
    public bool ContainsWindowPoint(Vector2 windowPoint, float windowHeight) =>
        WindowToLocal(windowPoint, windowHeight, out var local) && Rect.Contains(local);

    /// <summary>Brings the rectangle up to date with its parent; the layout pass calls it parent first.</summary>
    internal void Refresh()
    {
        if (isCanvasRoot) return;
        SyncFromTransform();
        var parent = Parent;
        UiRect parentRect;
        if (parent is not null)
        {
            parentRect = parent.Rect;
            if (!ReferenceEquals(parent, parentSeen) || parent.Version != parentVersionSeen) dirty = true;
        }
        else parentRect = default;
        if (parentRect != parentRectSeen) dirty = true;
        parentSeen = parent;
        parentVersionSeen = parent?.Version ?? -1;
        parentRectSeen = parentRect;
        if (!dirty) return;
        dirty = false;

        var anchorLo = parentRect.Min + parentRect.Size * anchorMin;
        var anchorHi = parentRect.Min + parentRect.Size * anchorMax;
        var size = anchorHi - anchorLo + sizeDelta;
        var reference = anchorLo + (anchorHi - anchorLo) * pivot;
        var local = reference + anchoredPosition;
        var next = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (next != rect) { rect = next; Version++; }
        WriteLocal(local);
    }

    private UiRect ParentRect() => Parent?.Rect ?? default;

    /// <summary>A root canvas sets its rectangle (the window in canvas units) and places its transform itself.</summary>
    internal void SetCanvasRootRect(UiRect root)
    {
        isCanvasRoot = true;
        if (root != rect) { rect = root; Version++; }
    }

    /// <summary>The object stopped being a root canvas: lay out from the parent again.</summary>
    internal void ClearCanvasRoot()
    {
        isCanvasRoot = false;
        hasWritten = false;
        dirty = true;
    }

    private void WriteLocal(Vector2 local)
    {
        var p = Transform.LocalPosition;
        if (!hasWritten || p.X != local.X || p.Y != local.Y) Transform.LocalPosition = new Vector3(local.X, local.Y, p.Z);
        lastWrittenLocal = local;
        hasWritten = true;
    }

    /// <summary>Someone moved the transform itself: keep its place by moving the anchored position with it.</summary>
    private void SyncFromTransform()
    {
        if (!hasWritten || isCanvasRoot) return;
        var p = Transform.LocalPosition;
        if (p.X == lastWrittenLocal.X && p.Y == lastWrittenLocal.Y) return;
        anchoredPosition += new Vector2(p.X, p.Y) - lastWrittenLocal;
        lastWrittenLocal = new Vector2(p.X, p.Y);
    }

    /// <summary>Marks the layout stale (after a change that the rectangle cannot see, such as re-parenting).</summary>
    public void SetDirty() => dirty = true;
}
