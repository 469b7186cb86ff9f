namespace Slingway.Engine.UI;

/// <summary>How a canvas scaled with the screen weighs the window's width against its height.</summary>
public enum CanvasScreenMatchMode
{
    /// <summary>Blends width and height by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas grows until the whole reference resolution fits in the window (the smaller ratio):
    /// a portrait layout in a landscape window keeps its full height instead of spilling past the bottom.</summary>
    Expand = 1,
    /// <summary>The canvas shrinks until the window is covered by the reference resolution (the larger ratio).</summary>
    Shrink = 2,
}
