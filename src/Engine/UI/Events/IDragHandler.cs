namespace Engine.UI;

/// <summary>Told on every pointer move of a drag that began on the node.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
