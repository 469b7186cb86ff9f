namespace Slingway.Engine.Rendering;

/// <summary>What a camera wipes before it draws its view.</summary>
public enum CameraClearMode
{
    /// <summary>Fills the viewport with the background colour and clears depth.</summary>
    SolidColor,
    /// <summary>Keeps the colours drawn by earlier cameras; clears depth only, so this camera draws on top.</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
