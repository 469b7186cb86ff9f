namespace Slingway.Engine.UI.Events;

public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>A scroll wheel turned over the object.</summary>
    void OnScroll(PointerEventData eventData);
}
