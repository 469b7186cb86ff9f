namespace Slingway.Engine.Raylib;

/// <summary>How the window host starts.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public string Title { get; init; } = "Slingway";
    public bool Resizable { get; init; } = true;

    /// <summary>The content folder; found automatically when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// When set, every frame advances game time by exactly this many seconds instead of following the real clock,
    /// so a scripted run (screenshots, tests) shows the same picture on any machine.
    /// </summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>
    /// With <see cref="FixedFrameTime"/>, still wait out each frame in real time, so a person can play a run whose
    /// game time steps exactly (a recording); without it such runs go as fast as they can.
    /// </summary>
    public bool PaceFixedFrames { get; init; }

    /// <summary>Multisampling at window creation; null follows the quality level.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Called once, right after the first frame was presented (start-up measurements).</summary>
    public Action? FirstFramePresented { get; init; }

    /// <summary>Called once the window exists, while the host still sets itself up (input, sound, fonts): work that
    /// needs a window to be there, but not the host, can start beside that.</summary>
    public Action? WindowOpened { get; init; }
}
