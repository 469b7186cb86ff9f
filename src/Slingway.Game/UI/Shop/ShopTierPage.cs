using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Shop;

/// <summary>
/// A tier's page in the shop column. Its stand is drawn into a texture of its own only while the page is in sight
/// (less than a page away from the view), so a settled column draws one stand.
/// </summary>
public sealed class ShopTierPage : ScrollSnapRectItemBase
{
    public RenderToTextureScript? preview;
    /// <summary>A page's extent along the column; farther than this the page is out of sight.</summary>
    public float pageExtent = 1f;

    public bool InSight { get; private set; }

    public override void DistanceToFocus(float distance)
    {
        bool inSight = distance < pageExtent - 0.5f;
        if (inSight == InSight && (preview is null || preview.isRendering == inSight)) return;
        InSight = inSight;
        if (preview is null) return;
        if (inSight) preview.StartRender();
        else preview.StopRender();
    }
}
