namespace Engine.UI;

/// <summary>Told when the pointer went down and up on this same handler, after the up.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
