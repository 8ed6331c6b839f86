namespace Engine.UI;

/// <summary>Told of a navigation move while the node is selected.</summary>
public interface IMoveHandler
{
    void OnMove(AxisEventData eventData);
}
