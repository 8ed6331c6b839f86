/*
 * Records selection, drag, drop and wheel events by passing a fixed word for each to the inherited
 * Hear, which adds "node:word" to the scene's list and then runs Then. The base class still serves
 * enter, exit, down, up and click. A node carrying this therefore answers those as well.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A probe that also serves selection, drags, drop and the wheel, so it keeps them from its parents.</summary>
internal sealed class DragProbe : Probe, ISelectHandler, IUpdateSelectedHandler, IDeselectHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public void OnSelect(BaseEventData eventData) => Hear("select");
    public void OnUpdateSelected(BaseEventData eventData) => Hear("update-selected");
    public void OnDeselect(BaseEventData eventData) => Hear("deselect");
    public void OnInitializePotentialDrag(PointerEventData eventData) => Hear("init-drag");
    public void OnBeginDrag(PointerEventData eventData) => Hear("begin-drag");
    public void OnDrag(PointerEventData eventData) => Hear("drag");
    public void OnEndDrag(PointerEventData eventData) => Hear("end-drag");
    public void OnDrop(PointerEventData eventData) => Hear("drop");
    public void OnScroll(PointerEventData eventData) => Hear("scroll");
}
