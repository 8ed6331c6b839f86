namespace Engine.UI;

/// <summary>Told when a press on the node has moved far enough to count as a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
