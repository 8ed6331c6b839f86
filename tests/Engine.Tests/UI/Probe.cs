using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A test listener serving the pointer events a click listener serves; it writes each to the scene's list.</summary>
internal class Probe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    internal List<string>? Heard { get; set; }

    /// <summary>Runs after an event is written down, with the event's name.</summary>
    internal Action<string>? Then { get; set; }

    protected void Hear(string kind)
    {
        Heard?.Add($"{Node.Name}:{kind}");
        Then?.Invoke(kind);
    }

    public void OnPointerEnter(PointerEventData eventData) => Hear("enter");
    public void OnPointerExit(PointerEventData eventData) => Hear("exit");
    public void OnPointerDown(PointerEventData eventData) => Hear("down");
    public void OnPointerUp(PointerEventData eventData) => Hear("up");
    public void OnPointerClick(PointerEventData eventData) => Hear("click");
}
