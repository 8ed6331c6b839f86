namespace Engine.UI;

/// <summary>Told when the pointer goes up after going down on the node, wherever it is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
