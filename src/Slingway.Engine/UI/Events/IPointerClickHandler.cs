namespace Slingway.Engine.UI.Events;

public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>The pointer went down and up over the same object without turning into a drag.</summary>
    void OnPointerClick(PointerEventData eventData);
}
