namespace Engine.UI;

/// <summary>Told when the node stops being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}
