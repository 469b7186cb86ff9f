namespace Slingway.Engine.UI.Layout;

/// <summary>Overrides the sizes a layout group reads from an object; −1 leaves a value to the object itself.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The object keeps its own place and size: layout groups skip it.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the space left over that the object takes, relative to its siblings (0 takes none).</summary>
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}
