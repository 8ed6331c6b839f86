namespace Engine.UI;

/// <summary>Told once a frame while the node is selected.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
