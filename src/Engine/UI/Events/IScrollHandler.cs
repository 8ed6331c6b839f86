namespace Engine.UI;

/// <summary>Told when the wheel turns with the pointer over the node.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
