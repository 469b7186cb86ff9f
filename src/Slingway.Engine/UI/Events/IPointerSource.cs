namespace Slingway.Engine.UI.Events;

/// <summary>Supplies the event system with the pointer samples of a frame (the platform's input, a script, a bot).</summary>
public interface IPointerSource
{
    /// <summary>Appends this frame's samples, in the order they happened.</summary>
    void ReadPointers(List<PointerSample> samples);
}
