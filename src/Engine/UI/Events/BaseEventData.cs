namespace Engine.UI;

/// <summary>What every UI event carries: the event system that sends it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
}
