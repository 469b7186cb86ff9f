using System.Numerics;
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

    public bool InSight { get; private set; }

    protected override void LateUpdate()
    {
        if (preview is null || column is null || index >= column.PagePositions.Count || column.PagePositions.Count < 2) return;
        float extent = Vector2.Distance(column.PagePositions[0], column.PagePositions[1]);
        float distance = Vector2.Distance(column.PagePosition, column.PagePositions[index]);
        bool inSight = distance < extent - 0.5f;
        if (inSight == InSight && preview.isRendering == inSight) return;
        InSight = inSight;
        if (inSight) preview.StartRender();
        else preview.StopRender();
    }
}
