namespace Engine.UI;

/// <summary>Told when the pointer leaves the node it entered.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
