using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// A tier's page in the shop column. Its stand is drawn into a texture of its own only while the page is in sight
/// (less than a page from the view), so a settled column draws one stand.
/// </summary>
public sealed class ShopTierPage : ScrollSnapRectItemBase
{
    public RenderToTextureScript? preview;
    public ScrollSnapRect? column;
    public int index;
    /// <summary>The image that shows the stand; it keeps the texture's shape (width / height) inside the page.</summary>
    public RawImage? picture;
    public float pictureAspect = 1f;

    private Vector2 laidOut;

    public bool InSight { get; private set; }

    protected override void LateUpdate()
    {
        if (preview is null || column is null || index >= column.PagePositions.Count || column.PagePositions.Count < 2) return;
        float extent = Vector2.Distance(column.PagePositions[0], column.PagePositions[1]);
        Fit(extent);
        float distance = Vector2.Distance(column.PagePosition, column.PagePositions[index]);
        bool inSight = distance < extent - 0.5f;
        if (inSight == InSight && preview.isRendering == inSight) return;
        InSight = inSight;
        if (inSight) preview.StartRender();
        else preview.StopRender();
    }

    /// <summary>A page is as tall as the column's view; its picture as large as fits without stretching.</summary>
    private void Fit(float extent)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || extent <= 0f) return;
        float width = column!.GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        var size = new Vector2(width, extent);
        if (size == laidOut) return;
        laidOut = size;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, extent);
        if (picture is null) return;
        var p = picture.RectTransform;
        float h = extent, w = h * pictureAspect;
        if (w > width && width > 0f) { w = width; h = w / pictureAspect; }
        p.SizeDelta = new Vector2(w, h);
    }
}
