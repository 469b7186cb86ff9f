namespace Slingway.Engine.UI.Events;

public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>The pointer moved over the object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
