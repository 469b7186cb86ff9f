namespace Slingway.Engine.UI.Events;

public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>The pointer went down over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
