namespace Engine.UI;

/// <summary>Told when the pointer comes over the node (or a part of it that does not serve this itself).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
