namespace Engine.UI;

/// <summary>Told when the pointer goes up after going down on the node, wherever it is by then, or earlier when a drag handled elsewhere takes the press over.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
