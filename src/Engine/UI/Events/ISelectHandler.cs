namespace Engine.UI;

/// <summary>Told when the node becomes the selected one (the pointer went down on it).</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}
