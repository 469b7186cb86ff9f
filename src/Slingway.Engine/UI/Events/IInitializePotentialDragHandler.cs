namespace Slingway.Engine.UI.Events;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>A press landed on the object's drag handler; a drag may follow once the pointer moves past the threshold.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
