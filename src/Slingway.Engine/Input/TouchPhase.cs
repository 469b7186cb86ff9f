namespace Slingway.Engine.Input;

public enum TouchPhase
{
    /// <summary>The contact went down this frame.</summary>
    Began,
    /// <summary>Held and moved since the last frame.</summary>
    Moved,
    /// <summary>Held without moving.</summary>
    Stationary,
    /// <summary>Lifted this frame; the position is where it was last seen.</summary>
    Ended,
}
