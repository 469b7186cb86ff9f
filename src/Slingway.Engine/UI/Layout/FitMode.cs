namespace Slingway.Engine.UI.Layout;

public enum FitMode
{
    /// <summary>The size along this axis is left alone.</summary>
    Unconstrained = 0,
    /// <summary>The size becomes the content's minimum size.</summary>
    MinSize = 1,
    /// <summary>The size becomes the content's preferred size.</summary>
    PreferredSize = 2,
}
