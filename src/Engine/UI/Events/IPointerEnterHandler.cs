namespace Engine.UI;

/// <summary>Told when the pointer comes over the node, or over a part of it that does not serve enter and exit itself.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
