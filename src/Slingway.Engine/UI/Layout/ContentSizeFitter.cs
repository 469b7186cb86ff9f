namespace Slingway.Engine.UI.Layout;

/// <summary>Sizes its rectangle to what its content needs (a layout group's children, a label's text): the usual
/// companion of a scroll view's content.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>Run by the layout pass before the rectangle lays out.</summary>
    internal void Fit(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var s = LayoutSizes.Of(rt);
        if (HorizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(0, HorizontalFit == FitMode.MinSize ? s.Min.X : s.Preferred.X);
        if (VerticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(1, VerticalFit == FitMode.MinSize ? s.Min.Y : s.Preferred.Y);
    }
}
