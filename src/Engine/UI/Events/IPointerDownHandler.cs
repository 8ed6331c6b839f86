namespace Engine.UI;

/// <summary>Told when the pointer goes down on the node.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
