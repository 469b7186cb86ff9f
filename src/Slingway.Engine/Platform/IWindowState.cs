namespace Slingway.Engine.Platform;

/// <summary>What the window system says about the game's window.</summary>
public interface IWindowState
{
    bool IsFocused { get; }

    /// <summary>Minimised or otherwise hidden: the desktop's way of sending an app to the background.</summary>
    bool IsMinimized { get; }
}
