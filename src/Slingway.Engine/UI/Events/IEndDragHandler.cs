namespace Slingway.Engine.UI.Events;

public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>The pointer was released at the end of a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}
