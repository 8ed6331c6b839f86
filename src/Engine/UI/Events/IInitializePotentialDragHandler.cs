namespace Engine.UI;

/// <summary>Told when the pointer goes down on a node that can be dragged, before any drag begins.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
