namespace Slingway.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> window pixels, whatever the window.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas scales with the window from <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}
