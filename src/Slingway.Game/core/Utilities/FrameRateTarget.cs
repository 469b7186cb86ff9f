namespace Slingway.Game.Core.Utilities;

/// <summary>
/// The frame rate the game asks of its host, kept in the engine's services; the windowed host paces its frames by it.
/// </summary>
public sealed class FrameRateTarget
{
    private int framesPerSecond = 60;

    /// <summary>Raised with the new rate when it changes.</summary>
    public event Action<int>? Changed;

    public int FramesPerSecond
    {
        get => framesPerSecond;
        set
        {
            if (value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a frame rate is positive");
            if (value == framesPerSecond)
                return;
            framesPerSecond = value;
            Changed?.Invoke(value);
        }
    }
}
