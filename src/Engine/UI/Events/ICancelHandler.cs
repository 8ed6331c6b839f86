namespace Engine.UI;

/// <summary>Told when the player backs out (Escape) while the node is selected.</summary>
public interface ICancelHandler
{
    void OnCancel(BaseEventData eventData);
}
