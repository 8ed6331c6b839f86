namespace Engine.UI;

/// <summary>Told when a drag ends with the pointer over the node.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
