namespace Slingway.Engine.Platform;

/// <summary>
/// Turns window events into the engine's application notifications at the start of each frame: losing
/// focus is a focus change, minimising is a pause.
/// </summary>
public sealed class ApplicationStateSystem : EngineSystem
{
    readonly IWindowState window;

    public ApplicationStateSystem(IWindowState window)
    {
        this.window = window ?? throw new ArgumentNullException(nameof(window));
    }

    /// <summary>Before input, so a frame never sees input from a window it thinks is in the background.</summary>
    public override int Order => -1100;

    protected override void FrameStart()
    {
        Engine.SetFocused(window.IsFocused);
        Engine.SetPaused(window.IsMinimized);
    }
}
