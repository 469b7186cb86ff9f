namespace Slingway.Engine.Input;

/// <summary>
/// Where input comes from: a window, or a script for tests and bots. Once per frame the input system hands
/// the source a cleared <see cref="InputSample"/> to fill with what is held right now; the system works out
/// what went down and up from one frame to the next.
/// </summary>
public interface IInputSource
{
    void Sample(InputSample sample);
}
