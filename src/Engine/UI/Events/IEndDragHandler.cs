namespace Engine.UI;

/// <summary>Told when the pointer goes up at the end of a drag that began on the node.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
