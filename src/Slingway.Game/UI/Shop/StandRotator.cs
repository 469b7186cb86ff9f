using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Events;
using Slingway.Game.Gameplay.Shop;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// The drag area over a stand: a drag spins the stand it is set up with and tints the area while it lasts. Drags
/// are ignored while the stand shows a random buy, so nothing can cut that short.
/// </summary>
public sealed class StandRotator : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Image? background;
    public Color dragColor = new(1f, 1f, 1f, 0.12f);
    public Color noDragColor = new(1f, 1f, 1f, 0f);

    /// <summary>Where mostly vertical drags go instead (the tier column's scroll), so the column still scrolls over the stand.</summary>
    public GameObject? verticalTarget;

    private ShopTierCollection3D? collection;
    private bool dragging;
    private bool forwarding;
    private readonly List<IBeginDragHandler> begins = new();
    private readonly List<IDragHandler> drags = new();
    private readonly List<IEndDragHandler> ends = new();

    public ShopTierCollection3D? Collection => collection;

    public void Setup(ShopTierCollection3D? stand)
    {
        if (dragging) EndDrag();
        collection = stand;
        if (background is not null)
        {
            background.Enabled = stand is { ItemsCount: > 0 };
            background.Color = noDragColor;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var moved = eventData.Position - eventData.PressPosition;
        if (verticalTarget is not null && MathF.Abs(moved.Y) > MathF.Abs(moved.X))
        {
            forwarding = true;
            begins.Clear();
            verticalTarget.GetComponents(begins);
            foreach (var h in begins) h.OnBeginDrag(eventData);
            return;
        }
        if (collection is null || collection.IsBuying || collection.ItemsCount == 0) return;
        dragging = true;
        collection.IsDragging = true;
        if (background is not null) background.Color = dragColor;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (forwarding)
        {
            drags.Clear();
            verticalTarget?.GetComponents(drags);
            foreach (var h in drags) h.OnDrag(eventData);
            return;
        }
        if (!dragging || collection is null) return;
        collection.DragDelta = new Vector3(eventData.Delta.X, eventData.Delta.Y, 0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (forwarding)
        {
            forwarding = false;
            ends.Clear();
            verticalTarget?.GetComponents(ends);
            foreach (var h in ends) h.OnEndDrag(eventData);
            return;
        }
        if (dragging) EndDrag();
    }

    private void EndDrag()
    {
        dragging = false;
        if (collection is { IsDestroyed: false }) collection.IsDragging = false;
        if (background is not null) background.Color = noDragColor;
    }

    protected override void OnDisable()
    {
        if (dragging) EndDrag();
    }
}
