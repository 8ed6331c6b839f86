namespace Engine.UI;

/// <summary>Told when the player confirms (Enter) while the node is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(BaseEventData eventData);
}
