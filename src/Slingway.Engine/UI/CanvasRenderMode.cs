namespace Slingway.Engine.UI;

/// <summary>Where a root canvas lies.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, on top of everything.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Over the pixel rect of <see cref="Canvas.WorldCamera"/>, and only while that camera draws; drawn under the
    /// overlay canvases. Without a camera it lies over the window like an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A flat rectangle placed in the 3D world by its transform (its size in its own units), seen through
    /// <see cref="Canvas.WorldCamera"/> (or the main camera); drawn under the screen-space canvases.</summary>
    WorldSpace = 2,
}
