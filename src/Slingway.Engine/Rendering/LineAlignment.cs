namespace Slingway.Engine.Rendering;

/// <summary>Which way a line's strip faces.</summary>
public enum LineAlignment
{
    /// <summary>Towards the camera drawing it.</summary>
    View,
    /// <summary>Along its transform's −Z (back towards whoever looks down its forward axis): lies flat where that axis points into a surface.</summary>
    TransformZ,
}
